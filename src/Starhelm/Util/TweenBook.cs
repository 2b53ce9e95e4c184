using System.Runtime.CompilerServices;
using Starhelm.Engine.Scenes;

namespace Starhelm.Util;

/// <summary>
/// What one owner keeps of its tweens: the ended routines it reuses and the tweens it runs under a target and
/// a key. Per owner rather than per thread or per process: an owner lives in one engine and is stepped by one
/// thread, so nothing is shared between engines (tests run several side by side), and the routines go away
/// with the owner instead of piling up in a pool that outlives every scene.
/// </summary>
internal sealed class TweenBook
{
    // Weak on the owner: a destroyed component takes its book with it.
    private static readonly ConditionalWeakTable<Component, TweenBook> books = new();

    private readonly Stack<TweenRoutine> spare = new();
    private readonly Dictionary<TweenKey, TweenRoutine> keyed = new();

    public static TweenBook Of(Component owner)
    {
        if (books.TryGetValue(owner, out var book))
            return book;
        book = new TweenBook();
        books.AddOrUpdate(owner, book);
        return book;
    }

    public static TweenBook? Find(Component owner) => books.TryGetValue(owner, out var book) ? book : null;

    public TweenRoutine Rent() => spare.Count > 0 ? spare.Pop() : new TweenRoutine(this);

    public void GiveBack(TweenRoutine routine) => spare.Push(routine);

    public bool IsRunning(TweenKey key) => keyed.ContainsKey(key);

    public void Register(TweenKey key, TweenRoutine routine) => keyed[key] = routine;

    /// <summary>Forgets the key if <paramref name="routine"/> is still the tween that runs under it.</summary>
    public void Unregister(TweenKey key, TweenRoutine routine)
    {
        if (keyed.TryGetValue(key, out var running) && running == routine)
            keyed.Remove(key);
    }

    /// <summary>Ends the tween under <paramref name="key"/>, if one runs, and says whether one did.</summary>
    public bool Stop(TweenKey key, bool complete)
    {
        if (!keyed.TryGetValue(key, out var running))
            return false;
        running.Cancel(complete);
        return true;
    }
}
