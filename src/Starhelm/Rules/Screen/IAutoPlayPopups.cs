namespace Starhelm.Rules.Screen;

/// <summary>What the automatic player needs of the scene's popups: which are showing, and their controls.</summary>
public interface IAutoPlayPopups
{
    bool IsGameOverShowing { get; }

    void HideGameOver();

    bool IsTimelineShowing { get; }

    void HideTimeline();

    /// <summary>The timeline popup's new-mission control can be pressed (its reveal has finished).</summary>
    bool IsTimelineNewMissionInteractable { get; }

    void PressTimelineBack();

    /// <summary>Presses the back control of the first showing information, achievement or modificator popup; false when none shows.</summary>
    bool PressBackOnShowingInfoPopup();
}
