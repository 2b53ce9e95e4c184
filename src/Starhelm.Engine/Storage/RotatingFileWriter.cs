namespace Starhelm.Engine.Storage;

/// <summary>
/// Appends lines to a file that is rotated when it grows past a size ("name.1" … "name.{n}"), so a long mission
/// never fills the disk with its own log. A line that cannot be written (full disk, read-only folder) is
/// dropped and reported to the caller; writing is tried again a while later, so it resumes by itself.
/// </summary>
public sealed class RotatingFileWriter : IDisposable
{
    /// <summary>How long a failed file is left alone before it is tried again.</summary>
    private static readonly TimeSpan RetryAfter = TimeSpan.FromSeconds(5);

    private readonly object gate = new();
    private readonly long maxBytes;
    private readonly int keptFiles;
    private FileStream? stream;
    private DateTime retryAt = DateTime.MinValue;

    public RotatingFileWriter(string path, long maxBytes = 5 * 1024 * 1024, int keptFiles = 4)
    {
        Path = path;
        this.maxBytes = Math.Max(1024, maxBytes);
        this.keptFiles = Math.Max(0, keptFiles);
    }

    public string Path { get; }

    /// <summary>True while the file cannot be written; the next line after a pause tries again.</summary>
    public bool Failing { get; private set; }

    /// <summary>What the last failure said, for one report.</summary>
    public string? LastError { get; private set; }

    /// <summary>Appends one line (a newline is added); false when it could not be written.</summary>
    public bool WriteLine(string line)
    {
        lock (gate)
        {
            if (Failing && DateTime.UtcNow < retryAt)
                return false;
            try
            {
                var bytes = System.Text.Encoding.UTF8.GetBytes(line + "\n");
                var file = stream ??= Open();
                if (file.Length > 0 && file.Length + bytes.Length > maxBytes)
                {
                    Rotate();
                    file = stream = Open();
                }
                file.Write(bytes);
                file.Flush();
                Failing = false;
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                Failing = true;
                LastError = e.Message;
                retryAt = DateTime.UtcNow + RetryAfter;
                CloseQuietly();
                return false;
            }
        }
    }

    private FileStream Open()
    {
        var folder = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path));
        if (folder != null)
            Directory.CreateDirectory(folder);
        return new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
    }

    // The oldest goes, each other moves up one, the current becomes ".1".
    private void Rotate()
    {
        CloseQuietly();
        if (keptFiles == 0)
        {
            File.Delete(Path);
            return;
        }
        File.Delete($"{Path}.{keptFiles}");
        for (var n = keptFiles - 1; n >= 1; n--)
        {
            if (File.Exists($"{Path}.{n}"))
                File.Move($"{Path}.{n}", $"{Path}.{n + 1}");
        }
        File.Move(Path, Path + ".1");
    }

    private void CloseQuietly()
    {
        try
        {
            stream?.Dispose();
        }
        catch (IOException)
        {
            // What could not be flushed is lost either way; the next line opens the file again.
        }
        stream = null;
    }

    public void Dispose()
    {
        lock (gate)
            CloseQuietly();
    }
}
