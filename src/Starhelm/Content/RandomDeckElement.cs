using Starhelm.Rules;

namespace Starhelm.Content;

/// <summary>
/// A record of a random deck. The draw counters start at 1, not 0: the draw weights and the surfacing limits
/// count on it.
/// </summary>
public abstract class RandomDeckElement : CollectibleElement
{
    public int unlockedYear = Never;
    public int surfacedTimes = 1;
    public int surfacedTimesForCaptain = 1;
    public int lastSurface = -1;

    /// <summary>Unlocking keeps the earliest year; locking forgets it.</summary>
    public bool IsUnlocked
    {
        get => unlockedYear != Never;
        set => unlockedYear = value ? Math.Min(unlockedYear, GameController.TotalTime) : Never;
    }

    protected internal override void WriteState(IStateSink state)
    {
        base.WriteState(state);
        state.Add("unlockedYear", unlockedYear);
        state.Add("surfacedTimes", surfacedTimes);
        state.Add("surfacedTimesForCaptain", surfacedTimesForCaptain);
        state.Add("lastSurface", lastSurface);
    }

    public override void DeserializeState(IDictionary<string, object?>? stateDict)
    {
        if (stateDict == null)
            return;
        base.DeserializeState(stateDict);
        ReadStateInteger(stateDict, "unlockedYear", ref unlockedYear);
        ReadStateInteger(stateDict, "surfacedTimes", ref surfacedTimes);
        ReadStateInteger(stateDict, "surfacedTimesForCaptain", ref surfacedTimesForCaptain);
        ReadStateInteger(stateDict, "lastSurface", ref lastSurface);
    }

    public override void MarkUsed()
    {
        base.MarkUsed();
        surfacedTimes++;
        surfacedTimesForCaptain++;
        lastSurface = GameController.TotalTime;
    }
}
