namespace Starhelm.Engine.Animation;

/// <summary>
/// A move from one state (or any, when <see cref="From"/> is null) to another when every condition holds and,
/// with an exit time, once the state has played that share of its clip; it cross-fades over <see cref="Duration"/> seconds.
/// </summary>
public sealed record AnimatorTransition(string? From, string To, float Duration = 0f, float? ExitTime = null, params AnimatorCondition[] Conditions);
