namespace Starhelm.Engine.Tasks;

/// <summary>
/// Handle of a running frame task. It carries the generation of the slot it was given, so a stale handle never
/// stops a later task that reuses the slot. The default handle refers to no task.
/// </summary>
public readonly struct FrameTask : IEquatable<FrameTask>
{
    private readonly FrameTaskRunner? runner;
    private readonly int slot;
    private readonly int generation;

    internal FrameTask(FrameTaskRunner runner, int slot, int generation)
    {
        this.runner = runner;
        this.slot = slot;
        this.generation = generation;
    }

    /// <summary>True while the task has steps left to run.</summary>
    public bool IsRunning => runner != null && runner.IsRunning(slot, generation);

    /// <summary>True for a handle that was never given a task.</summary>
    public bool IsNone => runner == null;

    /// <summary>Ends the task for good: no further step and no completion callback. Stopping an ended task does nothing.</summary>
    public void Stop() => runner?.Stop(slot, generation);

    public bool Equals(FrameTask other) => runner == other.runner && slot == other.slot && generation == other.generation;

    public override bool Equals(object? obj) => obj is FrameTask other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(slot, generation);

    public static bool operator ==(FrameTask a, FrameTask b) => a.Equals(b);

    public static bool operator !=(FrameTask a, FrameTask b) => !a.Equals(b);
}
