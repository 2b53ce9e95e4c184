using Starhelm.Engine.Core;

namespace Starhelm.Engine.Storage;

/// <summary>
/// Keeps one game per data folder: the first copy holds an exclusive lock on a file in the folder for as long as
/// it runs, and the system lets it go when the process ends, even after a crash. A folder that cannot be
/// written needs no lock: nobody can save in it.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "starhelm.lock";

    private readonly FileStream? stream;

    private DataFolderLock(FileStream? stream) => this.stream = stream;

    /// <summary>True when this copy holds the folder (false when the folder cannot be written at all).</summary>
    public bool Held => stream != null;

    /// <summary>The lock, or null when another running copy holds it.</summary>
    public static DataFolderLock? TryAcquire(string folder)
    {
        var path = Path.Combine(folder, FileName);
        try
        {
            // On Unix an exclusive share is an advisory lock the second opener sees.
            return new DataFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (IOException e) when (IsSharingConflict(e))
        {
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[Store] The lock file {path} cannot be made ({e.Message}); the folder cannot be written either.");
            return new DataFolderLock(null);
        }
    }

    // A held lock reads as "would block" on Unix and as a sharing violation on Windows; a full disk or a
    // read-only folder must not read as another copy.
    private const int WouldBlock = 11;
    private const int SharingViolation = unchecked((int)0x80070020);

    private static bool IsSharingConflict(IOException e) => e.HResult is WouldBlock or SharingViolation;

    public void Dispose() => stream?.Dispose();
}
