using Starhelm.Engine.Core;

namespace Starhelm.Tests.Fuzz;

/// <summary>Silences the log for a fuzz run (a hundred thousand content errors would flood the console) and counts errors.</summary>
public sealed class SilentLog : IDisposable, ILogSink
{
    private readonly ILogSink[] previous;

    public SilentLog()
    {
        previous = Log.GetSinks();
        Log.SetSinks(this);
    }

    public int Errors { get; private set; }

    public void Write(LogLevel level, string message)
    {
        if (level >= LogLevel.Error)
            Errors++;
    }

    public void Dispose() => Log.SetSinks(previous);
}
