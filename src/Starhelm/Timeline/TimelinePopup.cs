using Starhelm.Ui;
using Starhelm.Services;
using Starhelm.Popups;
using Starhelm.Engine.Ui;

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
    /// The new-mission control (and the back key). Ignored until the control has appeared: the player leaves
    /// the dead captain's story only once it has been told.
    /// </summary>
    public override void BackButtonClicked()
    {
        if (!IsNewMissionInteractable || !IsShown)
            return;
        Analytics.UiInteraction("Click", "TimelinePopup", "NewMissionButton", "NewMission_From_Death");
        base.BackButtonClicked();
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
