using System.Globalization;

namespace Starhelm.Engine.Core;

/// <summary>The last lines logged, kept in memory so a crash report can say what led up to it.</summary>
public sealed class RecentLogSink(int capacity) : ILogSink
{
    private readonly Queue<string> lines = new(capacity);

    public void Write(LogLevel level, string message)
    {
        var line = string.Create(CultureInfo.InvariantCulture, $"{DateTime.UtcNow:yyyy-MM-ddTHH:mm:ss.fffZ} [{ConsoleLogSink.LevelTag(level)}] {message}");
        lock (lines)
        {
            if (lines.Count == capacity)
                lines.Dequeue();
            lines.Enqueue(line);
        }
    }

    /// <summary>The kept lines, oldest first.</summary>
    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (lines)
                return lines.ToArray();
        }
    }
}
