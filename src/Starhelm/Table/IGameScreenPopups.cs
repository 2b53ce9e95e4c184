using Starhelm.Content;
using Starhelm.Engine.Rendering;
using Starhelm.Rules.Screen;
using Starhelm.Ui;

namespace Starhelm.Table;

/// <summary>The popups the game screen opens: the death report and what follows it, and the controls' own popups.</summary>
public interface IGameScreenPopups : IScreenPopups
{
    /// <summary>
    /// The death report, and after it the rest of the succession until the next captain's command begins.
    /// <paramref name="death"/> is null only when the content holds no death at all.
    /// </summary>
    void ShowDeathReport(Death? death, DeathCause cause);

    /// <summary>The information popup on a gauge, with the gauge's icon.</summary>
    void ShowResourceInfo(ResourceType resource, Sprite? icon);

    /// <summary>The information popup on one activable modificator, with or without its activate control.</summary>
    void ShowActivableModificatorInfo(Modificator modificator, bool showActivate);

    /// <summary>The list of the modificators the player can activate.</summary>
    void ShowActivableModificators();
}
