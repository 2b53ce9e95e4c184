using Starhelm.Engine.Maths;
using Starhelm.Engine.Scenes;
using Starhelm.Engine.Tasks;

namespace Starhelm.Util;

/// <summary>The small toolkit behind every animation and wait of the game, as frame tasks of an owner.</summary>
public static class ComponentExtensions
{
    public static void SafeInvoke(this Action? callback) => callback?.Invoke();

    public static void SafeInvoke<T>(this Action<T>? callback, T arg) => callback?.Invoke(arg);

    public static void SafeInvoke<T1, T2>(this Action<T1, T2>? callback, T1 arg1, T2 arg2) => callback?.Invoke(arg1, arg2);

    public static void SafeInvoke<T1, T2, T3>(this Action<T1, T2, T3>? callback, T1 arg1, T2 arg2, T3 arg3) =>
        callback?.Invoke(arg1, arg2, arg3);

    public static void SafeInvoke<T1, T2, T3, T4>(this Action<T1, T2, T3, T4>? callback, T1 arg1, T2 arg2, T3 arg3, T4 arg4) =>
        callback?.Invoke(arg1, arg2, arg3, arg4);

    /// <summary>
    /// Tweens over <paramref name="animationTime"/> seconds: the action gets the start value, then an eased
    /// progress once per frame, and always exactly 1 at the end, followed by <paramref name="onDone"/>.
    /// </summary>
    public static FrameTask Animate(this Component owner, float animationTime, Action<float>? animationAction,
        EaseType ease = EaseType.Linear, Action? onDone = null, Action? onAnimationSetup = null, float delay = 0f,
        float startingTime = 0f, Func<bool>? waitForEvent = null) =>
        owner.StartTask(TweenRoutine.Rent(owner, animationTime, animationAction, ease, null, onDone,
            onAnimationSetup, delay, startingTime, waitForEvent));

    /// <summary>The same tween, shaped by a curve evaluated at the linear progress.</summary>
    public static FrameTask Animate(this Component owner, float animationTime, Action<float>? animationAction,
        ValueCurve curve, Action? onDone = null, Action? onAnimationSetup = null, float delay = 0f,
        float startingTime = 0f, Func<bool>? waitForEvent = null) =>
        owner.StartTask(TweenRoutine.Rent(owner, animationTime, animationAction, EaseType.Linear, curve, onDone,
            onAnimationSetup, delay, startingTime, waitForEvent));

    /// <summary>Runs the action one frame later, never in the frame it was asked in.</summary>
    public static void DoOnNextFrame(this Component owner, Action? action) => owner.StartTask(NextFrame(action));

    public static FrameTask DoAfterSeconds(this Component owner, float delay, Action? action) =>
        owner.StartTask(AfterSeconds(delay, action));

    /// <summary>Calls <paramref name="onDone"/> once the condition holds (at once if it already does or is absent).</summary>
    public static void WaitForEvent(this Component owner, Func<bool>? condition, Action? onDone)
    {
        if (condition == null)
        {
            onDone?.Invoke();
            return;
        }
        owner.StartTask(WaitThen(condition, onDone));
    }

    public static void SafeStopTask(this Component owner, FrameTask? task) => task?.Stop();

    private static IEnumerator<object?> NextFrame(Action? action)
    {
        yield return null;
        action?.Invoke();
    }

    private static IEnumerator<object?> AfterSeconds(float delay, Action? action)
    {
        yield return Wait.Seconds(delay);
        action?.Invoke();
    }

    private static IEnumerator<object?> WaitThen(Func<bool> condition, Action? onDone)
    {
        while (!condition())
            yield return null;
        onDone?.Invoke();
    }
}
