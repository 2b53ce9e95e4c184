namespace Starhelm.Engine.Tasks;

/// <summary>
/// The waits a frame task may yield, and nothing else: <c>null</c> (or <see cref="NextFrame"/>) for the next
/// frame, <see cref="Seconds"/> of frame time, <see cref="Until"/> a condition, or a <see cref="FrameTask"/> to
/// end.
/// </summary>
public static class Wait
{
    public static readonly object? NextFrame = null;

    /// <summary>Resumes on the first frame at which at least this much frame time has passed since the wait began.</summary>
    public static WaitSeconds Seconds(float seconds) => new(seconds);

    /// <summary>Tests at once, then once per frame, resuming as soon as the condition holds.</summary>
    public static WaitUntil Until(Func<bool> condition) => new(condition);
}

public sealed class WaitSeconds
{
    public WaitSeconds(float seconds) => Duration = seconds;

    public float Duration { get; }
}

public sealed class WaitUntil
{
    public WaitUntil(Func<bool> condition) => Condition = condition;

    public Func<bool> Condition { get; }
}
