namespace Starhelm.Engine.Core;

/// <summary>Keeps log lines in memory, for tests and tools that report what was logged.</summary>
public sealed class RecordingLogSink : ILogSink
{
    private readonly List<(LogLevel Level, string Message)> lines = [];

    public IReadOnlyList<(LogLevel Level, string Message)> Lines
    {
        get
        {
            lock (lines)
                return lines.ToArray();
        }
    }

    public void Write(LogLevel level, string message)
    {
        lock (lines)
            lines.Add((level, message));
    }

    public IEnumerable<string> At(LogLevel level) => Lines.Where(l => l.Level == level).Select(l => l.Message);

    public void Clear()
    {
        lock (lines)
            lines.Clear();
    }
}
