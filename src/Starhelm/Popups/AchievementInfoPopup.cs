using Starhelm.Content;
using Starhelm.Engine.Ui;

namespace Starhelm.Popups;

/// <summary>An achievement of the achievements gallery, over the picture of where it happened.</summary>
public sealed class AchievementInfoPopup : CollectibleElementInfoPopup
{
    public Image? environment;

    public override void Show(CollectibleElement element)
    {
        var achievement = (Achievement)element;
        var sprite = achievement.EnvironmentSprite;
        // A missing picture leaves the image as it was.
        if (environment != null && sprite != null)
            environment.Sprite = sprite;
        base.Show(element);
    }
}
