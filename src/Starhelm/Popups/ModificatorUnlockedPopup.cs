/*
 * Shows the element through the base class, then plays the unlock sound over it.
 */
using Starhelm.Audio;
using Starhelm.Content;

namespace Starhelm.Popups;

/// <summary>Announces a modificator just unlocked.</summary>
public sealed class ModificatorUnlockedPopup : CollectibleElementInfoPopup
{
    public override void Show(CollectibleElement element)
    {
        base.Show(element);
        var sounds = SoundManager.Instance;
        // With no sound manager the popup still opens, silently.
        sounds?.PlayFx(sounds.modificatorUnlockedPopup);
    }
}
