namespace Starhelm.Engine.Core;

/// <summary>
/// The platform log. Lines go to every sink of the current <see cref="PlatformContext"/>; <see cref="DebugLine"/>
/// writes only in debug builds (or when <see cref="IsDebugBuild"/> is switched on), which is how most
/// diagnostics are meant to be written.
/// </summary>
public static class Log
{
    // Serializes changes to the sinks; writers read the array, which is replaced whole, without it.
    private static readonly object Gate = new();

    /// <summary>True in debug builds; tools and tests may switch it.</summary>
    public static bool IsDebugBuild
    {
        get => PlatformContext.Current.IsDebugBuild;
        set => PlatformContext.Current.IsDebugBuild = value;
    }

    /// <summary>Lowest level that is written at all.</summary>
    public static LogLevel MinimumLevel
    {
        get => PlatformContext.Current.MinimumLevel;
        set => PlatformContext.Current.MinimumLevel = value;
    }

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
        var context = PlatformContext.Current;
        if (level < context.MinimumLevel)
            return;
        foreach (var sink in context.LogSinkArray)
            sink.Write(level, message);
    }

    /// <summary>The sinks attached now (to put them back after replacing them for a while).</summary>
    public static ILogSink[] GetSinks() => [.. PlatformContext.Current.LogSinkArray];

    /// <summary>Replaces every sink (the host sets console plus file).</summary>
    public static void SetSinks(params ILogSink[] newSinks)
    {
        lock (Gate)
            PlatformContext.Current.LogSinkArray = [.. newSinks];
    }

    public static void AddSink(ILogSink sink)
    {
        lock (Gate)
        {
            var context = PlatformContext.Current;
            context.LogSinkArray = [.. context.LogSinkArray, sink];
        }
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (Gate)
        {
            var context = PlatformContext.Current;
            context.LogSinkArray = context.LogSinkArray.Where(s => !ReferenceEquals(s, sink)).ToArray();
        }
    }
}
