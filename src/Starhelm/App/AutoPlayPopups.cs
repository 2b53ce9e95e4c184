/*
 * Lets the automatic player see and dismiss the scene's popups; GameSceneBuilder hands it to
 * IAPlayer when autoplay is set. Nothing is cached: each call looks the popup up again through
 * PopupManager.Instance. Without a manager or a matching shown popup, queries answer false and
 * actions do nothing.
 */
using Starhelm.Popups;
using Starhelm.Rules.Screen;

namespace Starhelm.App;

/// <summary>The automatic player's hands on the game scene's real popups.</summary>
public sealed class AutoPlayPopups : IAutoPlayPopups
{
    // The timeline popup is found by its class name: it lives in another part of the game and may be absent.
    public const string TimelinePopupName = "TimelinePopup";

    private static PopupManager? Manager => PopupManager.Instance;

    public bool IsGameOverShowing => Manager?.GetActivePopup<GameOverPopup>() is { IsShown: true };

    public void HideGameOver()
    {
        if (Manager?.GetActivePopup<GameOverPopup>() is { IsShown: true } popup)
            popup.Hide();
    }

    private static Popup? Timeline()
    {
        var manager = Manager;
        if (manager == null)
            return null;
        // Inactive objects are searched too, so IsShown alone decides. The name must match
        // exactly, so a subclass with another name is not found.
        foreach (var popup in manager.SceneObject.GetComponentsInChildren<Popup>(includeInactive: true))
        {
            if (popup.GetType().Name == TimelinePopupName && popup.IsShown)
                return popup;
        }
        return null;
    }

    public bool IsTimelineShowing => Timeline() != null;

    public void HideTimeline() => Timeline()?.Hide();

    /// <summary>
    /// False both when no timeline is shown and when its canvas group is not interactable.
    /// </summary>
    public bool IsTimelineNewMissionInteractable => Timeline()?.CanvasGroup is { Interactable: true };

    public void PressTimelineBack() => Timeline()?.BackButtonClicked();

    public bool PressBackOnShowingInfoPopup()
    {
        var manager = Manager;
        if (manager == null)
            return false;
        // The first shown popup in this order wins, and one call presses one popup: with info and
        // new cards both showing, info gets this press and new cards must wait for a later call.
        Popup? showing = manager.GetActivePopup<InfoPopup>() is { IsShown: true } info ? info
            : manager.GetActivePopup<AchievementUnlockedPopup>() is { IsShown: true } achievement ? achievement
            : manager.GetActivePopup<ModificatorUnlockedPopup>() is { IsShown: true } modificator ? modificator
            : manager.GetActivePopup<NewCardsUnlockedPopup>() is { IsShown: true } cards ? cards
            : null;
        if (showing == null)
            return false;
        showing.BackButtonClicked();
        return true;
    }
}
