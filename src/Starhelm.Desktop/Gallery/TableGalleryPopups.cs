/*
 * Stands in for the game screen's popups without opening any: requests for information do nothing,
 * and a death leads straight to the next captain.
 */
using Starhelm.Content;
using Starhelm.Engine.Core;
using Starhelm.Engine.Rendering;
using Starhelm.Rules;
using Starhelm.Rules.Screen;
using Starhelm.Table;
using Starhelm.Util;

namespace Starhelm.Desktop.Gallery;

/// <summary>The table gallery has no popups: a death is logged and the next captain starts after a moment.</summary>
public sealed class TableGalleryPopups(GameController controller, GameUIController hud) : IGameScreenPopups
{
    public bool IsShowingPopup => false;

    /// <summary>
    /// Calls back at once, so whatever waits for the settings to close goes on.
    /// </summary>
    public void ShowSettings(Action onHide) => onHide();

    public void ShowDeathReport(Death? death, DeathCause cause)
    {
        Log.Info($"[table] The captain died ({cause.Kind} {cause.Resource} {cause.Reason}): {death?.id ?? "no death record"}.");
        // Returns before the new captain starts; the delay leaves the table as it is for 1.5
        // seconds.
        controller.DoAfterSeconds(1.5f, () =>
        {
            controller.StartNewCaptainCommand();
            hud.ShowHUD(showCardInfo: true, animate: true);
        });
    }

    public void ShowResourceInfo(ResourceType resource, Sprite? icon)
    {
    }

    public void ShowActivableModificatorInfo(Modificator modificator, bool showActivate)
    {
    }

    public void ShowActivableModificators()
    {
    }
}
