using Starhelm.Content;
using Starhelm.Popups;
using Starhelm.Rules;
using Starhelm.Services;

namespace Starhelm.Menu;

/// <summary>Every death of the mission, the ones met so far in colour.</summary>
public sealed class DeathsGalleryPopup : CollectibleGalleryPopup<Death>
{
    protected override Deck<Death>? GalleryDeck => GameController.DeathsDeck;

    protected override void ReportSelection(Death element) =>
        Analytics.UiInteraction("Click", "DeathsGalleryPopup", "DeathInfoButton", $"DeathInfo_{element.id}_From_Gallery");

    protected override void ShowInfo(Death element) => PopupManager.Instance?.GetPopup<DeathInfoPopup>().Show(element);
}
