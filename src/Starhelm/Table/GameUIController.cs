using Starhelm.Services;
using Starhelm.Ui;
using Starhelm.Content;
using Starhelm.Engine.Core;
using Starhelm.Engine.Rendering;
using Starhelm.Engine.Ui;
using Starhelm.Rules.Screen;
using Starhelm.Util;

namespace Starhelm.Table;

/// <summary>
/// The game screen's head-up display: fades the gauges, labels and slots in and out together with the card,
/// and hands the popups it opens to the bindings the game scene sets.
/// </summary>
public sealed class GameUIController : UIController, IGameHud
{
    public ContentGroup? uiBackground;
    public CurrentCardDrawer? currentCardDrawer;

    /// <summary>The game-over popup. Bound by the game scene to its death popup; until then a death only logs.</summary>
    public Action<Death?, DeathCause>? ShowDeathPopupHandler;

    /// <summary>The information popup on a resource, with the gauge's icon.</summary>
    public Action<ResourceType, Sprite?>? ShowResourceInfoPopupHandler;

    /// <summary>The information popup on one activable modificator (the flag is the popup's second argument).</summary>
    public Action<Modificator, bool>? ShowActivableModificatorInfoHandler;

    /// <summary>The popup that lists the modificators the player can activate.</summary>
    public Action? ShowActivableModificatorsPopupHandler;

    public ICardView? CardView => currentCardDrawer;

    public void ShowHUD(bool showCardInfo = true, bool animate = true, Action? onDone = null)
    {
        if (!animate)
        {
            SetAlphas(1f);
            if (showCardInfo)
                currentCardDrawer?.DrawCardInfo();
            onDone?.Invoke();
            return;
        }
        this.Animate(animationTime, SetAlphas, EaseType.Linear, () =>
        {
            ContentDidShow();
            if (uiContents != null)
                uiContents.Interactable = true;
            if (showCardInfo)
                currentCardDrawer?.DrawCardInfo();
            onDone?.Invoke();
        });
    }

    public void HideHUD(bool hideCardInfo = true, bool animate = true, Action? onDone = null)
    {
        ContentWillHide();
        if (uiContents != null)
            uiContents.Interactable = false;
        if (hideCardInfo)
            currentCardDrawer?.HideCardInfo(true);
        if (!animate)
        {
            SetAlphas(0f);
            onDone?.Invoke();
            return;
        }
        this.Animate(animationTime, p => SetAlphas(1f - p), EaseType.Linear, onDone);
    }

    public void ShowDeathPopup(Death? death, DeathCause cause)
    {
        if (ShowDeathPopupHandler == null)
        {
            Log.Warning($"[GameUIController] No death popup is bound; the death of the captain ({cause.Kind}) is not shown.");
            return;
        }
        ShowDeathPopupHandler(death, cause);
    }

    /// <summary>The settings button: records the click and opens the settings (the HUD stays as it is).</summary>
    public override void ShowSettingsScreen()
    {
        Analytics.UiInteraction("Click", "GameUIController", "SettingsButton", "Settings_From_Game");
        ShowSettingsPopupHandler?.Invoke(() => { });
    }

    private void SetAlphas(float alpha)
    {
        if (uiBackground != null)
            uiBackground.Alpha = alpha;
        if (uiContents != null)
            uiContents.Alpha = alpha;
    }
}
