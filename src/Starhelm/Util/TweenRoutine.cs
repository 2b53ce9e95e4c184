using Starhelm.Engine.Maths;
using Starhelm.Engine.Scenes;
using Starhelm.Engine.Tasks;

namespace Starhelm.Util;

/// <summary>
/// The frame task behind <see cref="ComponentExtensions.Animate(Component, float, Action{float}?, EaseType, Action?, Action?, float, float, Func{bool}?)"/>,
/// written out by hand so it can be reused: labels and hints start a slide at every change of a drag, and a
/// fresh iterator each time would be garbage every few frames. The task runner disposes every routine it
/// ends, which is when it goes back to its owner's <see cref="TweenBook"/>. A routine started under a key is
/// ended by the next one started under that key (<see cref="Cancel"/>).
/// </summary>
internal sealed class TweenRoutine : IEnumerator<object?>
{
    private const int Waiting = 1;
    private const int Delaying = 2;
    private const int Running = 3;
    private const int Finished = 4;

    private readonly TweenBook book;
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
    private TweenKey? key;
    // Ended by a tween under its key, or stopped through the key: no further call of any of its callbacks.
    private bool cancelled;
    // The handle is known once the start call has returned; a cancel during the first step only sets the flag.
    private FrameTask handle;
    // Counts the rentals, so the start call can tell its routine from the same object rented again meanwhile.
    private int rental;

    internal TweenRoutine(TweenBook book) => this.book = book;

    public static TweenRoutine Rent(Component owner, float animationTime, Action<float>? animationAction, EaseType ease, ValueCurve? curve,
        Action? onDone, Action? onAnimationSetup, float delay, float startingTime, Func<bool>? waitForEvent)
    {
        var routine = TweenBook.Of(owner).Rent();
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
        routine.cancelled = false;
        routine.key = null;
        routine.handle = default;
        routine.rental++;
        return routine;
    }

    /// <summary>
    /// Starts the routine on its owner, under <paramref name="tweenKey"/> if given (ending the tween that runs
    /// under it first), and returns its handle.
    /// </summary>
    public FrameTask Start(TweenKey? tweenKey)
    {
        var started = owner!;
        if (tweenKey is { } k)
        {
            book.Stop(k, complete: false);
            key = k;
            book.Register(k, this);
        }
        var myRental = rental;
        var task = started.StartTask(this);
        // Not started (an inactive owner): the runner never saw it, so it goes back here.
        if (task.IsNone)
        {
            if (rented && rental == myRental)
                Return();
            return task;
        }
        if (rented && rental == myRental)
            handle = task;
        return task;
    }

    /// <summary>Ends the tween at once; with <paramref name="complete"/> its action gets 1 and its completion runs.</summary>
    public void Cancel(bool complete)
    {
        var action = animationAction;
        var done = onDone;
        if (key is { } k)
            book.Unregister(k, this);
        key = null;
        cancelled = true;
        // Outside the first step the runner ends it now; inside it, the step sees the flag and ends it.
        if (!handle.IsNone)
            handle.Stop();
        if (!complete)
            return;
        action?.Invoke(1f);
        done?.Invoke();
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
        if (cancelled)
            return false;
        switch (state)
        {
            case 0:
                if (waitForEvent != null && !waitForEvent())
                {
                    if (cancelled)
                        return false;
                    state = Waiting;
                    return true;
                }
                return SetUp();
            case Waiting:
                if (!waitForEvent!())
                    return !cancelled;
                return !cancelled && SetUp();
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
        if (cancelled)
            return false;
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
        return !cancelled && Frame();
    }

    private bool Frame()
    {
        if (elapsedTime <= animationTime && animationTime > 0f)
        {
            var p = elapsedTime / animationTime;
            animationAction?.Invoke(curve != null ? curve.Evaluate(p) : Easings.Interpolate(p, ease));
            state = Running;
            return !cancelled;
        }
        state = Finished;
        // Its last step no longer runs under the key: the completion may start the next tween under it.
        if (key is { } k)
            book.Unregister(k, this);
        key = null;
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
        if (key is { } k)
            book.Unregister(k, this);
        key = null;
        handle = default;
        rented = false;
        disposedWhileStepping = false;
        owner = null;
        animationAction = null;
        curve = null;
        onDone = null;
        onAnimationSetup = null;
        waitForEvent = null;
        current = null;
        book.GiveBack(this);
    }
}
