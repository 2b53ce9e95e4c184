using System.Diagnostics;
using System.Globalization;

namespace Starhelm.Engine.Core;

/// <summary>
/// With <see cref="Variable"/> set in the environment, each stage of the start logs how long after the process
/// started it was reached and on which thread: where the wait for the first screen goes. Otherwise a mark
/// costs a field read.
/// </summary>
public static class StartTrace
{
    public const string Variable = "STARHELM_START_TRACE";

    private static readonly bool Enabled = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable(Variable));

    // The process's start as a stopwatch reading, asked of the system once.
    private static readonly Lazy<long> ProcessStarted = new(() =>
    {
        using var self = Process.GetCurrentProcess();
        var since = DateTime.Now - self.StartTime;
        return Stopwatch.GetTimestamp() - (long)(since.TotalSeconds * Stopwatch.Frequency);
    });

    public static void Mark(string stage)
    {
        if (!Enabled)
            return;
        var at = Stopwatch.GetElapsedTime(ProcessStarted.Value).TotalMilliseconds;
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"Start trace: {stage} at {at:0} ms (thread {Environment.CurrentManagedThreadId})."));
    }
}
