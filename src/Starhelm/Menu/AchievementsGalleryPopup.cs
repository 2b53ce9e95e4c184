/*
 * Fits the generic collectible gallery to achievements through three overrides: the deck it reads,
 * the analytics event for a selection and the popup with details.
 */
using Starhelm.Content;
using Starhelm.Popups;
using Starhelm.Rules;
using Starhelm.Services;

namespace Starhelm.Menu;

/// <summary>Every achievement of the mission, the ones reached so far in colour.</summary>
public sealed class AchievementsGalleryPopup : CollectibleGalleryPopup<Achievement>
{
    protected override Deck<Achievement>? GalleryDeck => GameController.AchievementsDeck;

    protected override void ReportSelection(Achievement element) =>
        Analytics.UiInteraction("Click", "AchievementsGalleryPopup", "AchievementInfoButton", $"AchievementInfo_{element.id}_From_Gallery");

    /// <summary>
    /// Without a PopupManager instance the whole call chain is skipped and nothing opens.
    /// </summary>
    protected override void ShowInfo(Achievement element) => PopupManager.Instance?.GetPopup<AchievementInfoPopup>().Show(element);
}
