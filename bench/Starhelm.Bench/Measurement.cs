using System.Diagnostics;
using System.Globalization;

namespace Starhelm.Bench;

/// <summary>Repeated timings of one operation: warm-up first, then each run timed on its own.</summary>
public sealed class Measurement
{
    private readonly double[] sorted;

    private Measurement(double[] millis, double bytesPerOp)
    {
        sorted = (double[])millis.Clone();
        Array.Sort(sorted);
        BytesPerOp = bytesPerOp;
    }

    public int Count => sorted.Length;

    public double Median => Percentile(50);

    public double BytesPerOp { get; }

    /// <summary>Nearest-rank percentile of the timings, in milliseconds.</summary>
    public double Percentile(double p) => PercentileOf(sorted, p);

    /// <summary>The nearest-rank percentile of timings already sorted.</summary>
    public static double PercentileOf(IReadOnlyList<double> sortedMillis, double p)
    {
        if (sortedMillis.Count == 0)
            return double.NaN;
        var rank = (int)Math.Ceiling(p / 100.0 * sortedMillis.Count);
        return sortedMillis[Math.Clamp(rank - 1, 0, sortedMillis.Count - 1)];
    }

    /// <summary>The timing of the run that has just ended, for a between-runs step that sorts runs apart.</summary>
    public static double LastMillis { get; private set; }

    /// <summary>
    /// Runs <paramref name="operation"/> <paramref name="warmup"/> times untimed, then <paramref name="runs"/> times
    /// timed. <paramref name="between"/> runs outside the timing after every run (to bring the game back to a
    /// state where the next run can start).
    /// </summary>
    public static Measurement Run(Action operation, int warmup, int runs, Action? between = null)
    {
        for (var i = 0; i < warmup; i++)
        {
            operation();
            between?.Invoke();
        }
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var millis = new double[runs];
        long allocated = 0;
        for (var i = 0; i < runs; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            operation();
            var end = Stopwatch.GetTimestamp();
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            millis[i] = (end - start) * 1000.0 / Stopwatch.Frequency;
            LastMillis = millis[i];
            between?.Invoke();
        }
        return new Measurement(millis, runs == 0 ? 0 : allocated / (double)runs);
    }

    public string Describe() => string.Create(CultureInfo.InvariantCulture,
        $"median {Median:0.000} ms, p90 {Percentile(90):0.000} ms, p99 {Percentile(99):0.000} ms, max {Percentile(100):0.000} ms, {FormatBytes(BytesPerOp)}/op over {Count} runs");

    public static string FormatBytes(double bytes) => bytes switch
    {
        >= 1024 * 1024 => string.Create(CultureInfo.InvariantCulture, $"{bytes / (1024 * 1024):0.0} MB"),
        >= 1024 => string.Create(CultureInfo.InvariantCulture, $"{bytes / 1024:0.0} KB"),
        _ => string.Create(CultureInfo.InvariantCulture, $"{bytes:0} B"),
    };
}
