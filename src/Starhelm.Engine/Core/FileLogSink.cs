using System.Globalization;
using Starhelm.Engine.Storage;

namespace Starhelm.Engine.Core;

/// <summary>
/// Appends time-stamped lines to a log file, rotated at 5 MB with four older files kept. A log that cannot be
/// written (a full disk, a read-only folder) never stops the game: the line goes to standard error once, and
/// the file is tried again later.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const long MaxFileBytes = 5 * 1024 * 1024;

    public const int KeptOldFiles = 4;

    private readonly RotatingFileWriter writer;
    private bool reportedFailure;

    public FileLogSink(string path, long maxFileBytes = MaxFileBytes, int keptOldFiles = KeptOldFiles)
    {
        Path = path;
        writer = new RotatingFileWriter(path, maxFileBytes, keptOldFiles);
    }

    public string Path { get; }

    /// <summary>True while the log file cannot be written.</summary>
    public bool Failing => writer.Failing;

    public void Write(LogLevel level, string message)
    {
        var line = string.Create(CultureInfo.InvariantCulture,
            $"{DateTime.UtcNow:yyyy-MM-ddTHH:mm:ss.fffZ} [{ConsoleLogSink.LevelTag(level)}] {message}");
        if (writer.WriteLine(line))
        {
            reportedFailure = false;
            return;
        }
        if (reportedFailure)
            return;
        reportedFailure = true;
        try
        {
            Console.Error.WriteLine($"[warning] Cannot write the log file {Path} ({writer.LastError}); log lines go to the console only until it can be written again.");
        }
        catch (IOException)
        {
            // No console either: nothing is left to tell.
        }
    }

    public void Dispose() => writer.Dispose();
}
