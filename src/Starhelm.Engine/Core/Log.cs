namespace Starhelm.Engine.Core;

/// <summary>
/// The platform log. Lines go to every attached sink; <see cref="DebugLine"/> writes only in debug builds
/// (or when <see cref="IsDebugBuild"/> is switched on), which is how most diagnostics are meant to be written.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static ILogSink[] sinks = [new ConsoleLogSink()];

#if DEBUG
    private static bool isDebugBuild = true;
#else
    private static bool isDebugBuild;
#endif

    /// <summary>True in debug builds; tools and tests may switch it.</summary>
    public static bool IsDebugBuild
    {
        get => isDebugBuild;
        set => isDebugBuild = value;
    }

    /// <summary>Lowest level that is written at all.</summary>
    public static LogLevel MinimumLevel { get; set; } = LogLevel.Debug;

    public static void Debug(string message) => Write(LogLevel.Debug, message);

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>A debug-build-only line at info level.</summary>
    public static void DebugLine(string message)
    {
        if (IsDebugBuild)
            Write(LogLevel.Debug, message);
    }

    public static void Write(LogLevel level, string message)
    {
        if (level < MinimumLevel)
            return;
        ILogSink[] current;
        lock (Gate)
            current = sinks;
        foreach (var sink in current)
            sink.Write(level, message);
    }

    /// <summary>The sinks attached now (to put them back after replacing them for a while).</summary>
    public static ILogSink[] GetSinks()
    {
        lock (Gate)
            return [.. sinks];
    }

    /// <summary>Replaces every sink (the host sets console plus file).</summary>
    public static void SetSinks(params ILogSink[] newSinks)
    {
        lock (Gate)
            sinks = [.. newSinks];
    }

    public static void AddSink(ILogSink sink)
    {
        lock (Gate)
            sinks = [.. sinks, sink];
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (Gate)
            sinks = sinks.Where(s => !ReferenceEquals(s, sink)).ToArray();
    }
}
