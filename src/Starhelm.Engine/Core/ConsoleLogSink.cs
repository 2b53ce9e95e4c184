namespace Starhelm.Engine.Core;

/// <summary>Writes warnings and errors to standard error, everything else to standard output.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public void Write(LogLevel level, string message)
    {
        var line = $"[{LevelTag(level)}] {message}";
        if (level >= LogLevel.Warning)
            Console.Error.WriteLine(line);
        else
            Console.Out.WriteLine(line);
    }

    internal static string LevelTag(LogLevel level) => level switch
    {
        LogLevel.Debug => "debug",
        LogLevel.Info => "info",
        LogLevel.Warning => "warning",
        _ => "error",
    };
}
