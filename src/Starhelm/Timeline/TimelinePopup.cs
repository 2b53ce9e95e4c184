using Starhelm.Engine.Input;
using Starhelm.Engine.Ui;
using Starhelm.Popups;
using Starhelm.Services;
using Starhelm.Ui;

namespace Starhelm.Timeline;

/// <summary>
/// The timeline after a death: the last captain's years are revealed, the successor is introduced, and then the
/// player starts the next command (new mission) or goes to the menu. Whoever shows it says what follows its hide.
/// </summary>
public sealed class TimelinePopup : Popup
{
    public const string MenuSceneName = SceneNames.Menu;

    public TimelineScreen? timelineScreen;
    public Button? newMissionButton;
    public Button? homeButton;

    /// <summary>The new-mission control can be used: the last years have been told.</summary>
    public bool IsNewMissionInteractable => newMissionButton != null && newMissionButton.IsInteractable();

    protected override void PopupWillShow()
    {
        base.PopupWillShow();
        // A death may have brought a new collectible: the unseen badges count it from now on.
        Menu.UnviewedElementsNotification.UpdateNotifications();
        if (timelineScreen == null)
            return;
        timelineScreen.GenerateTimeline(false);
        OnPopupDidShow.Add(timelineScreen.AnimateLastYear);
    }

    /// <summary>
    /// The new-mission control, the back key, Enter and Space. While the last years are told, Enter and Space
    /// (and a tap, see <see cref="Update"/>) tell the rest at once; the back key goes on to the next command
    /// at any time, as the control would.
    /// </summary>
    public override void BackButtonClicked()
    {
        if (!IsShown)
            return;
        var telling = timelineScreen is { IsTellingLastYears: true } && !IsNewMissionInteractable;
        if (telling && !Engine.Input.BackPressed)
        {
            timelineScreen!.SkipLastYears();
            return;
        }
        if (!telling && !IsNewMissionInteractable)
            return;
        timelineScreen?.StopLastYears();
        Analytics.UiInteraction("Click", "TimelinePopup", "NewMissionButton", "NewMission_From_Death");
        base.BackButtonClicked();
    }

    // A tap anywhere while the last years are told tells the rest at once.
    protected override void Update()
    {
        if (!IsShown || timelineScreen is not { IsAnimatingLastYears: true } screen)
            return;
        var touches = Engine.Input.Touches;
        for (var i = 0; i < touches.Count; i++)
        {
            if (touches[i].Phase == TouchPhase.Began)
            {
                screen.SkipLastYears();
                return;
            }
        }
    }

    public void HomeButtonClicked()
    {
        if (homeButton == null || !homeButton.IsInteractable())
            return;
        Analytics.UiInteraction("Click", "TimelinePopup", "MenuButton", "Menu_From_Death");
        Engine.LoadScene(MenuSceneName);
    }

    protected override void PopupWillHide()
    {
        base.PopupWillHide();
        timelineScreen?.StopLastYears();
    }
}
