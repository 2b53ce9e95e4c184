using Starhelm.Ui;

namespace Starhelm.Menu;

/// <summary>The popups the menu opens. Each <c>onHide</c> runs once when its popup has hidden.</summary>
public interface IMenuPopups : IScreenPopups
{
    void ShowDeathsGallery(Action onHide);

    void ShowAchievementsGallery(Action onHide);
}
