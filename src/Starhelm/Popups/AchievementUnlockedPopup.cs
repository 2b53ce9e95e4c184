/*
 * Shows the card through the base class first, then plays the achievement sound if there is a
 * sound manager.
 */
using Starhelm.Audio;
using Starhelm.Content;

namespace Starhelm.Popups;

/// <summary>Announces an achievement just earned.</summary>
public sealed class AchievementUnlockedPopup : CollectibleElementInfoPopup
{
    public override void Show(CollectibleElement element)
    {
        base.Show(element);
        var sounds = SoundManager.Instance;
        sounds?.PlayFx(sounds.achievementUnlockedPopup);
    }
}
