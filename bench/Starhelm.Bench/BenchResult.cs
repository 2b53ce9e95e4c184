namespace Starhelm.Bench;

/// <summary>What one benchmark measured against its goal.</summary>
public sealed record BenchResult(string Figure, string Goal, BenchOutcome Outcome, string? Note = null)
{
    public static BenchResult NotYetMeasurable(string goal, string why) => new("not yet measurable", goal, BenchOutcome.NotMeasurable, why);
}
