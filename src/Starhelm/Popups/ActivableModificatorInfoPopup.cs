/*
 * Switches the activate button on or off before the base class shows the modificator's card.
 * ActivateModificator starts the modificator through the game controller, then hides this popup
 * and, if it is shown, the list of modificators.
 */
using Starhelm.Content;
using Starhelm.Engine.Scenes;
using Starhelm.Rules;
using Starhelm.Services;

namespace Starhelm.Popups;

/// <summary>A modificator the player may switch on during play, with its activate button when that is allowed.</summary>
public sealed class ActivableModificatorInfoPopup : ModificatorInfoPopup
{
    public SceneObject? activateButtonParent;

    public void Show(CollectibleElement element, bool showActivateButton)
    {
        activateButtonParent?.SetActive(showActivateButton);
        Show(element);
    }

    public void Show(CollectibleElement element, bool showActivateButton, Action? onHide)
    {
        activateButtonParent?.SetActive(showActivateButton);
        Show(element, onHide);
    }

    public void ActivateModificator()
    {
        Analytics.UiInteraction("Click", "ActivableModificatorInfoPopup", "ActivateModificatorButton",
            $"ActivateModificator_{myElement?.id}_From_ActivableModificatorsPopup");
        // The controller is asked again at the click, because the button's visibility was settled
        // when the popup opened. A refusal changes nothing and leaves the popup open.
        if (myElement is not Modificator modificator || !GameController.CanActivateModificator(modificator))
            return;
        GameController.ActivateModificator(modificator);
        Hide();
        // Straight back to the card table.
        var list = PopupManager.Instance?.GetActivePopup<ActivableModificatorsPopup>();
        if (list is { IsShown: true })
            list.Hide();
    }
}
