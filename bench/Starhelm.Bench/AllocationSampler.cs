using System.Diagnostics.Tracing;

namespace Starhelm.Bench;

/// <summary>
/// Counts the runtime's allocation samples (one about every 100 KB allocated) by type while it is on: where a
/// benchmark's bytes per frame come from, without a profiler.
/// </summary>
public sealed class AllocationSampler : EventListener
{
    private const EventKeywords GcKeyword = (EventKeywords)0x1;
    private readonly Dictionary<string, int> byType = new(StringComparer.Ordinal);
    private volatile bool on;

    /// <summary>Set STARHELM_BENCH_ALLOCATIONS=1 to have the frame benchmark print the allocation samples.</summary>
    public static bool Wanted => Environment.GetEnvironmentVariable("STARHELM_BENCH_ALLOCATIONS") == "1";

    public void Sample(Action body)
    {
        on = true;
        try
        {
            body();
        }
        finally
        {
            on = false;
        }
    }

    public IEnumerable<KeyValuePair<string, int>> Samples
    {
        get
        {
            lock (byType)
                return byType.OrderByDescending(pair => pair.Value).ToList();
        }
    }

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, EventLevel.Verbose, GcKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!on || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.PayloadNames == null)
            return;
        var at = e.PayloadNames.IndexOf("TypeName");
        var type = at >= 0 ? e.Payload?[at]?.ToString() ?? "?" : "?";
        lock (byType)
            byType[type] = byType.GetValueOrDefault(type) + 1;
    }
}
