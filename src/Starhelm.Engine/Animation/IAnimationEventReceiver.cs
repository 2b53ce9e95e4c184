namespace Starhelm.Engine.Animation;

/// <summary>A component that acts on the events of the animator on its object.</summary>
public interface IAnimationEventReceiver
{
    void OnAnimationEvent(AnimationEvent e);
}
