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
        TweenRoutine.Rent(owner, animationTime, animationAction, ease, null, onDone, onAnimationSetup, delay, startingTime, waitForEvent)
            .Start(null);

    /// <summary>The same tween, shaped by a curve evaluated at the linear progress.</summary>
    public static FrameTask Animate(this Component owner, float animationTime, Action<float>? animationAction,
        ValueCurve curve, Action? onDone = null, Action? onAnimationSetup = null, float delay = 0f,
        float startingTime = 0f, Func<bool>? waitForEvent = null) =>
        TweenRoutine.Rent(owner, animationTime, animationAction, EaseType.Linear, curve, onDone, onAnimationSetup, delay, startingTime,
            waitForEvent).Start(null);

    /// <summary>
    /// The same tween under a name: <paramref name="target"/> (what it moves, by identity) and
    /// <paramref name="key"/> (what of it). It ends the tween <paramref name="owner"/> runs under that name, which
    /// stops where it is, without its last value or completion; so the caller keeps no handle to replace it.
    /// </summary>
    public static FrameTask Animate(this Component owner, object target, string key, float animationTime, Action<float>? animationAction,
        EaseType ease = EaseType.Linear, Action? onDone = null, Action? onAnimationSetup = null, float delay = 0f,
        float startingTime = 0f, Func<bool>? waitForEvent = null) =>
        TweenRoutine.Rent(owner, animationTime, animationAction, ease, null, onDone, onAnimationSetup, delay, startingTime, waitForEvent)
            .Start(new TweenKey(target, key));

    /// <summary>The named tween, shaped by a curve evaluated at the linear progress.</summary>
    public static FrameTask Animate(this Component owner, object target, string key, float animationTime, Action<float>? animationAction,
        ValueCurve curve, Action? onDone = null, Action? onAnimationSetup = null, float delay = 0f,
        float startingTime = 0f, Func<bool>? waitForEvent = null) =>
        TweenRoutine.Rent(owner, animationTime, animationAction, EaseType.Linear, curve, onDone, onAnimationSetup, delay, startingTime,
            waitForEvent).Start(new TweenKey(target, key));

    /// <summary>
    /// Ends the tween <paramref name="owner"/> runs on <paramref name="target"/> under <paramref name="key"/>, if
    /// any, and says whether one ran. Without <paramref name="complete"/> it stops where it is, like a stopped
    /// task; with it, it jumps to its end: its action gets exactly 1 and its completion runs, once.
    /// </summary>
    public static bool StopTween(this Component owner, object target, string key, bool complete = false) =>
        TweenBook.Find(owner)?.Stop(new TweenKey(target, key), complete) ?? false;

    /// <summary>True while <paramref name="owner"/> runs a tween on <paramref name="target"/> under <paramref name="key"/> (not in its last step).</summary>
    public static bool IsTweening(this Component owner, object target, string key) =>
        TweenBook.Find(owner)?.IsRunning(new TweenKey(target, key)) ?? false;

    /// <summary>
    /// Runs the action after <paramref name="delay"/> seconds under a tween's name, so a later tween or stop under
    /// that name cancels it. Unlike the unnamed form, a delay of 0 or less runs the action at once.
    /// </summary>
    public static FrameTask DoAfterSeconds(this Component owner, object target, string key, float delay, Action? action) =>
        owner.Animate(target, key, 0f, null, EaseType.Linear, onDone: action, delay: delay);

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
