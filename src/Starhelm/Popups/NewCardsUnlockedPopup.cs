using Starhelm.Audio;
using Starhelm.Rules;

namespace Starhelm.Popups;

/// <summary>Tells that new cards entered the deck; the card table takes no gesture while it is open.</summary>
public sealed class NewCardsUnlockedPopup : Popup
{
    private GameController? lockedController;

    protected override void PopupWillShow()
    {
        base.PopupWillShow();
        lockedController = GameController.Instance;
        if (lockedController != null)
            lockedController.LockInputCounter++;
        var sounds = SoundManager.Instance;
        sounds?.PlayFx(sounds.newCardsPopup);
    }

    protected override void PopupDidHide()
    {
        base.PopupDidHide();
        // The unit goes back to the controller that gave it, even if the scene's controller changed since.
        if (lockedController is { IsDestroyed: false })
            lockedController.LockInputCounter--;
        lockedController = null;
    }
}
