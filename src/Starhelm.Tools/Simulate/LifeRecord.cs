namespace Starhelm.Tools.Simulate;

/// <summary>One captain's command as a run saw it: how long, which death, and what kind of end ("old age", "fatal answer", "Food Empty").</summary>
public readonly record struct LifeRecord(int Years, string DeathId, string Cause);
