/*
 * Verdict of a benchmark run against its goal.
 */
namespace Starhelm.Bench;

public enum BenchOutcome
{
    Met,
    /// <summary>
    /// Also returned when a window benchmark cannot open its display.
    /// </summary>
    Missed,
    NotMeasurable,
}
