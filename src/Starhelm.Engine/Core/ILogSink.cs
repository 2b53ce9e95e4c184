namespace Starhelm.Engine.Core;

/// <summary>Where log lines end up: the console, a file, or a test's recorder.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);
}
