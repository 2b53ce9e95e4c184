using Starhelm.Engine.Core;
using Starhelm.Engine.Scenes;

namespace Starhelm.Engine.Tasks;

/// <summary>
/// Runs frame tasks: C# iterators owned by a component. The first step runs inside <see cref="Start"/>; waiting
/// tasks resume once per frame, after every component's update, in the order they were started. A wait begun
/// in a frame is first tested in the next frame's pass, except a condition, which is tested at once.
/// </summary>
public sealed class FrameTaskRunner
{
    private struct Slot
    {
        public int Generation;
        public IEnumerator<object?>? Routine;
        public Component? Owner;
        public WaitKind Kind;
        public float Elapsed;
        public float Duration;
        public Func<bool>? Condition;
        public FrameTask Awaited;
        public long WaitBeganFrame;
        public long Order;
    }

    private enum WaitKind
    {
        NextFrame,
        Seconds,
        Until,
        Task,
    }

    private readonly Engine engine;
    private Slot[] slots = new Slot[64];
    private readonly Stack<int> free = new();
    private readonly List<int> active = [];
    private readonly Dictionary<Component, List<int>> byOwner = new(ReferenceEqualityComparer.Instance);
    // An owner's list goes back here when its last task ends: owners start and end tasks all the time.
    private readonly Stack<List<int>> spareLists = new();
    private readonly List<int> resumeOrder = [];
    private int used;
    private long nextOrder;

    internal FrameTaskRunner(Engine engine) => this.engine = engine;

    /// <summary>Number of tasks still running (diagnostics and tests).</summary>
    public int RunningCount => active.Count;

    /// <summary>Starts <paramref name="routine"/> for <paramref name="owner"/> and runs its first step now.</summary>
    public FrameTask Start(Component owner, IEnumerator<object?> routine)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(routine);
        if (owner.IsDestroyed || owner.SceneObject == null || !owner.SceneObject.ActiveInHierarchy)
        {
            Log.Warning($"A frame task was not started: its owner {owner.GetType().Name} is not active.");
            return default;
        }
        var index = Allocate();
        ref var slot = ref slots[index];
        slot.Routine = routine;
        slot.Owner = owner;
        slot.Order = nextOrder++;
        var handle = new FrameTask(this, index, slot.Generation);
        active.Add(index);
        if (!byOwner.TryGetValue(owner, out var owned))
            byOwner[owner] = owned = spareLists.Count > 0 ? spareLists.Pop() : [];
        owned.Add(index);
        Advance(index);
        return handle;
    }

    public void StopAll(Component owner)
    {
        if (!byOwner.TryGetValue(owner, out var owned))
            return;
        // Ending the last task gives the list back to the spares, so end them from a copy.
        foreach (var index in owned.ToArray())
            End(index);
        if (byOwner.Remove(owner, out var left))
            Release(left);
    }

    internal bool IsRunning(int index, int generation) =>
        index < used && slots[index].Generation == generation && slots[index].Routine != null;

    internal void Stop(int index, int generation)
    {
        if (IsRunning(index, generation))
            End(index);
    }

    /// <summary>The once-per-frame pass: resumes every task whose wait is over.</summary>
    internal void ResumeAll(long frame, float frameTime)
    {
        if (active.Count == 0)
            return;
        // Tasks started during this pass already ran their first step; they wait for the next frame.
        resumeOrder.Clear();
        resumeOrder.AddRange(active);
        foreach (var index in resumeOrder)
        {
            ref var slot = ref slots[index];
            if (slot.Routine == null || slot.WaitBeganFrame >= frame)
                continue;
            if (slot.Owner is { } owner && (owner.IsDestroyed || !owner.SceneObject.ActiveInHierarchy))
            {
                End(index);
                continue;
            }
            switch (slot.Kind)
            {
                case WaitKind.Seconds:
                    slot.Elapsed += frameTime;
                    if (slot.Elapsed < slot.Duration)
                        continue;
                    break;
                case WaitKind.Until:
                    if (!TestCondition(index))
                        continue;
                    break;
                case WaitKind.Task:
                    if (slot.Awaited.IsRunning)
                        continue;
                    break;
            }
            Advance(index);
        }
    }

    // Runs the routine until its next wait that is not already over, or to its end.
    private void Advance(int index)
    {
        while (true)
        {
            var generation = slots[index].Generation;
            var routine = slots[index].Routine!;
            bool more;
            try
            {
                more = routine.MoveNext();
            }
            catch (Exception e) when (!engine.RethrowsComponentErrors)
            {
                Log.Error($"A frame task of {slots[index].Owner?.GetType().Name} failed: {e}");
                more = false;
            }
            // The step may have stopped this very task (or its owner); then there is nothing left to do.
            if (slots[index].Generation != generation || slots[index].Routine == null)
                return;
            if (!more)
            {
                End(index);
                return;
            }
            ref var slot = ref slots[index];
            slot.WaitBeganFrame = engine.FrameCount;
            switch (routine.Current)
            {
                case null:
                    slot.Kind = WaitKind.NextFrame;
                    return;
                case WaitSeconds seconds:
                    slot.Kind = WaitKind.Seconds;
                    slot.Elapsed = 0f;
                    slot.Duration = seconds.Duration;
                    return;
                case WaitUntil until:
                    slot.Kind = WaitKind.Until;
                    slot.Condition = until.Condition;
                    if (TestCondition(index))
                        continue;
                    return;
                case FrameTask other:
                    slot.Kind = WaitKind.Task;
                    slot.Awaited = other;
                    if (!other.IsRunning)
                        continue;
                    return;
                default:
                    var message = $"A frame task of {slot.Owner?.GetType().Name} yielded {routine.Current.GetType().Name}, which is no wait; it waits one frame.";
                    if (Log.IsDebugBuild)
                        Log.Error(message);
                    slot.Kind = WaitKind.NextFrame;
                    return;
            }
        }
    }

    private bool TestCondition(int index)
    {
        try
        {
            return slots[index].Condition!();
        }
        catch (Exception e) when (!engine.RethrowsComponentErrors)
        {
            Log.Error($"The wait condition of a frame task of {slots[index].Owner?.GetType().Name} failed: {e}");
            return false;
        }
    }

    private void Release(List<int> owned)
    {
        owned.Clear();
        spareLists.Push(owned);
    }

    private int Allocate()
    {
        if (free.Count > 0)
            return free.Pop();
        if (used == slots.Length)
            Array.Resize(ref slots, slots.Length * 2);
        return used++;
    }

    private void End(int index)
    {
        ref var slot = ref slots[index];
        if (slot.Routine == null)
            return;
        var routine = slot.Routine;
        var owner = slot.Owner;
        slot.Routine = null;
        slot.Owner = null;
        slot.Condition = null;
        slot.Awaited = default;
        slot.Generation++;
        active.Remove(index);
        if (owner != null && byOwner.TryGetValue(owner, out var owned))
        {
            owned.Remove(index);
            if (owned.Count == 0)
            {
                byOwner.Remove(owner);
                Release(owned);
            }
        }
        free.Push(index);
        // Runs the iterator's finally blocks so a stopped task cleans up after itself.
        try
        {
            routine.Dispose();
        }
        catch (Exception e) when (!engine.RethrowsComponentErrors)
        {
            Log.Error($"Ending a frame task of {owner?.GetType().Name} failed: {e}");
        }
    }
}
