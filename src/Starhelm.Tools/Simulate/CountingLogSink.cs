using Starhelm.Engine.Core;

namespace Starhelm.Tools.Simulate;

/// <summary>Counts warnings and errors by message, so a long run reports each problem once with how often it came.</summary>
public sealed class CountingLogSink : ILogSink
{
    private readonly Dictionary<string, int> counts = [];

    public IReadOnlyDictionary<string, int> Counts => counts;

    public void Write(LogLevel level, string message)
    {
        if (level < LogLevel.Warning)
            return;
        var key = $"{level}: {message}";
        counts[key] = counts.GetValueOrDefault(key) + 1;
    }
}
