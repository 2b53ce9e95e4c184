using Starhelm.Engine.Animation;
using Starhelm.Engine.Rendering;
using Starhelm.Engine.Scenes;
using Starhelm.Rules.Screen;

namespace Starhelm.Audio;

/// <summary>
/// A one-shot scene animation: plays its animator's "Start" state, plays the sounds its events name, and tells
/// its listeners once when the animation reports its end ("OnAnimationFinished").
/// </summary>
public class GenericAnimation : Component, IAnimationEventReceiver, IOneShotAnimation
{
    public const string StartState = "Start";

    public Animator? animator;
    public bool destroyOnFinished = true;
    public List<Action> onAnimationFinished = [];

    public void PlayAnimation(Action? onFinished = null)
    {
        if (onFinished != null)
            onAnimationFinished.Add(onFinished);
        if (animator == null)
            return;
        animator.Enabled = true;
        animator.Play(StartState);
    }

    /// <summary>The end of the animation: every listener once, then the object goes if it should.</summary>
    public void OnAnimationFinished()
    {
        var listeners = onAnimationFinished.ToArray();
        onAnimationFinished.Clear();
        foreach (var listener in listeners)
            listener();
        if (destroyOnFinished)
            SceneObject.Destroy();
    }

    public void PlaySound(string soundId)
    {
        var manager = SoundManager.Instance;
        manager?.PlayFx(manager.GetClip(soundId), 1f, 1f, 0f);
    }

    public virtual void OnAnimationEvent(AnimationEvent e)
    {
        switch (e.Function)
        {
            case nameof(OnAnimationFinished):
                OnAnimationFinished();
                break;
            case nameof(PlaySound):
                PlaySound(e.Parameter);
                break;
        }
    }

    public virtual void Play(Sprite? oldBackground, Action? onFinished) => PlayAnimation(onFinished);
}
