using Starhelm.Engine.Maths;
using Starhelm.Engine.Scenes;
using Starhelm.Engine.Tasks;

namespace Starhelm.Util;

/// <summary>
/// The frame task behind <see cref="ComponentExtensions.Animate(Component, float, Action{float}?, EaseType, Action?, Action?, float, float, Func{bool}?)"/>,
/// written out by hand so it can be reused: labels and hints start a slide at every change of a drag, and a
/// fresh iterator each time would be garbage every few frames. The task runner disposes every routine it
/// ends, which is when it goes back to the pool.
/// </summary>
internal sealed class TweenRoutine : IEnumerator<object?>
{
    private const int Waiting = 1;
    private const int Delaying = 2;
    private const int Running = 3;
    private const int Finished = 4;

    [ThreadStatic]
    private static Stack<TweenRoutine>? pool;

    private Component? owner;
    private float animationTime;
    private Action<float>? animationAction;
    private EaseType ease;
    private ValueCurve? curve;
    private Action? onDone;
    private Action? onAnimationSetup;
    private float delay;
    private float startingTime;
    private Func<bool>? waitForEvent;
    private int state;
    private float elapsedTime;
    private object? current;
    private bool rented;
    private bool stepping;
    private bool disposedWhileStepping;

    public static TweenRoutine Rent(Component owner, float animationTime, Action<float>? animationAction, EaseType ease, ValueCurve? curve,
        Action? onDone, Action? onAnimationSetup, float delay, float startingTime, Func<bool>? waitForEvent)
    {
        var routine = pool is { Count: > 0 } ? pool.Pop() : new TweenRoutine();
        routine.owner = owner;
        routine.animationTime = animationTime;
        routine.animationAction = animationAction;
        routine.ease = ease;
        routine.curve = curve;
        routine.onDone = onDone;
        routine.onAnimationSetup = onAnimationSetup;
        routine.delay = delay;
        routine.startingTime = startingTime;
        routine.waitForEvent = waitForEvent;
        routine.state = 0;
        routine.elapsedTime = 0f;
        routine.current = null;
        routine.rented = true;
        routine.disposedWhileStepping = false;
        return routine;
    }

    public object? Current => current;

    public bool MoveNext()
    {
        if (!rented)
            return false;
        stepping = true;
        try
        {
            return Step();
        }
        finally
        {
            stepping = false;
            // Stopped by one of its own callbacks: it could only go back once the step was over.
            if (disposedWhileStepping)
                Return();
        }
    }

    // The steps of: wait for the event, set up, the delay, the start value, one eased value per frame, 1, done.
    private bool Step()
    {
        current = null;
        switch (state)
        {
            case 0:
                if (waitForEvent != null && !waitForEvent())
                {
                    state = Waiting;
                    return true;
                }
                return SetUp();
            case Waiting:
                if (!waitForEvent!())
                    return true;
                return SetUp();
            case Delaying:
                return Begin();
            case Running:
                elapsedTime += owner!.DeltaTime;
                return Frame();
            default:
                return false;
        }
    }

    private bool SetUp()
    {
        onAnimationSetup?.Invoke();
        if (delay > 0f)
        {
            state = Delaying;
            current = Wait.Seconds(delay);
            return true;
        }
        return Begin();
    }

    private bool Begin()
    {
        elapsedTime = startingTime;
        animationAction?.Invoke(startingTime);
        return Frame();
    }

    private bool Frame()
    {
        if (elapsedTime <= animationTime && animationTime > 0f)
        {
            var p = elapsedTime / animationTime;
            animationAction?.Invoke(curve != null ? curve.Evaluate(p) : Easings.Interpolate(p, ease));
            state = Running;
            return true;
        }
        state = Finished;
        animationAction?.Invoke(1f);
        onDone?.Invoke();
        return false;
    }

    public void Reset() => throw new NotSupportedException("A tween runs once.");

    public void Dispose()
    {
        if (!rented)
            return;
        if (stepping)
        {
            disposedWhileStepping = true;
            return;
        }
        Return();
    }

    private void Return()
    {
        rented = false;
        disposedWhileStepping = false;
        owner = null;
        animationAction = null;
        curve = null;
        onDone = null;
        onAnimationSetup = null;
        waitForEvent = null;
        current = null;
        (pool ??= new Stack<TweenRoutine>()).Push(this);
    }
}
