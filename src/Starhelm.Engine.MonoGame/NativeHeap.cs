using System.Runtime.InteropServices;

namespace Starhelm.Engine.MonoGame;

/// <summary>
/// Gives the native heap's free pages back to the system (glibc's malloc_trim). Textures, pictures and the GL
/// driver's buffers come and go in it; glibc keeps what was freed for reuse, which a long play never needs.
/// The walk through the heap takes a millisecond or two, so it runs on a worker, at most once a second.
/// Elsewhere, or without glibc, it does nothing.
/// </summary>
internal sealed class NativeHeap : IThreadPoolWorkItem
{
    private delegate int MallocTrim(nuint pad);

    private delegate int MallOpt(int parameter, int value);

    // glibc's M_ARENA_MAX.
    private const int ArenaMax = -8;

    private static readonly MallocTrim? Trimmer = Find();
    private static readonly NativeHeap Work = new();
    private static long lastTrim = long.MinValue / 2;
    private static int running;

    /// <summary>
    /// Caps the native heap at two arenas. glibc gives each new thread that allocates an arena of its own, up to
    /// eight per core; with the picture workers, the thread pool and the software GL driver's threads each
    /// keeps tens of MB that a game never needs back. Called first thing, before those threads exist.
    /// </summary>
    public static void LimitArenas()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libc.so.6", out var libc)
            || !NativeLibrary.TryGetExport(libc, "mallopt", out var export))
            return;
        Marshal.GetDelegateForFunctionPointer<MallOpt>(export)(ArenaMax, 2);
    }

    /// <summary>Asks for a trim, unless one ran within the last second or is running now.</summary>
    public static void Trim()
    {
        if (Trimmer == null || Environment.TickCount64 - lastTrim < 1000 || Interlocked.Exchange(ref running, 1) == 1)
            return;
        lastTrim = Environment.TickCount64;
        ThreadPool.UnsafeQueueUserWorkItem(Work, preferLocal: false);
    }

    public void Execute()
    {
        try
        {
            Trimmer?.Invoke(0);
        }
        finally
        {
            Volatile.Write(ref running, 0);
        }
    }

    private static MallocTrim? Find()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libc.so.6", out var libc))
            return null;
        return NativeLibrary.TryGetExport(libc, "malloc_trim", out var export) ? Marshal.GetDelegateForFunctionPointer<MallocTrim>(export) : null;
    }
}
