/*
 * Counts the animation events named SpinDone, which the Spin clip raises at its end, ignores other
 * names, and logs the running count at debug level.
 */
using Starhelm.Engine.Animation;
using Starhelm.Engine.Core;
using Starhelm.Engine.Scenes;

namespace Starhelm.Desktop.Gallery;

/// <summary>Hears the star's animation events.</summary>
public sealed class GalleryAnimationListener : Component, IAnimationEventReceiver
{
    public int Spins { get; private set; }

    public void OnAnimationEvent(AnimationEvent e)
    {
        if (e.Function != "SpinDone")
            return;
        Spins++;
        Log.Debug($"Gallery: spin {Spins} done.");
    }
}
