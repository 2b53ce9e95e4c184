using Starhelm.WindowSupport;

namespace Starhelm.Bench;

/// <summary>
/// The X display the window benchmarks run on: an Xvfb of the benchmark's own, stopped at the end, unless
/// <see cref="Variable"/> names a display to use instead (DISPLAY alone is not enough).
/// </summary>
public static class BenchDisplay
{
    public const string Variable = "STARHELM_BENCH_DISPLAY";

    /// <summary>Why a window benchmark cannot run here, or null when it can.</summary>
    public static string? Missing() => XDisplay.MissingReason(Variable);

    public static XDisplay Open() => XDisplay.Open(Variable);
}
