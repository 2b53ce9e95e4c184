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

    private delegate MallInfo2 MallInfo();

    // glibc's struct mallinfo2: every field a size_t.
    [StructLayout(LayoutKind.Sequential)]
    private readonly struct MallInfo2
    {
        public readonly nuint Arena;
        public readonly nuint OrdBlocks;
        public readonly nuint SmallBlocks;
        public readonly nuint MappedBlocks;
        public readonly nuint MappedBytes;
        public readonly nuint UsmBlocks;
        public readonly nuint FreeSmallBytes;
        public readonly nuint UsedBytes;
        public readonly nuint FreeBytes;
        public readonly nuint KeepCost;
    }

    // glibc's M_ARENA_MAX and M_MMAP_THRESHOLD.
    private const int ArenaMax = -8;
    private const int MmapThreshold = -3;

    // Blocks from this size up get pages of their own, which go back to the system when freed.
    private const int OwnPagesFrom = 256 * 1024;

    private static readonly MallocTrim? Trimmer = Find();
    private static readonly MallInfo? Info = FindInfo();
    private static readonly NativeHeap Work = new();
    private static long lastTrim = long.MinValue / 2;
    private static int running;

    /// <summary>
    /// Caps the native heap at two arenas. glibc gives each new thread that allocates an arena of its own, up to
    /// eight per core; with the picture workers, the thread pool and the software GL driver's threads each
    /// keeps tens of MB that a game never needs back. Large blocks (pictures being rasterized, the driver's
    /// copies of textures) always get pages of their own: glibc otherwise raises that bar to the largest block
    /// freed so far, and from then on they fill the heap with holes that a trim cannot give back (about 15 MB at
    /// the peak of a play). Called first thing, before those threads exist.
    /// </summary>
    public static void LimitArenas()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libc.so.6", out var libc)
            || !NativeLibrary.TryGetExport(libc, "mallopt", out var export))
            return;
        var mallopt = Marshal.GetDelegateForFunctionPointer<MallOpt>(export);
        mallopt(ArenaMax, 2);
        mallopt(MmapThreshold, OwnPagesFrom);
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

    /// <summary>
    /// What the native heap holds, for the memory report: bytes in use in its arenas and in blocks with pages of
    /// their own, and the arenas' free bytes not yet given back; zeros without glibc 2.33 or later.
    /// </summary>
    public static (long InUse, long LargeBlocks, long Free) Usage()
    {
        if (Info == null)
            return (0, 0, 0);
        var info = Info();
        return ((long)(info.UsedBytes + info.MappedBytes), (long)info.MappedBytes, (long)info.FreeBytes);
    }

    private static MallInfo? FindInfo()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libc.so.6", out var libc))
            return null;
        return NativeLibrary.TryGetExport(libc, "mallinfo2", out var export) ? Marshal.GetDelegateForFunctionPointer<MallInfo>(export) : null;
    }

    private static MallocTrim? Find()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libc.so.6", out var libc))
            return null;
        return NativeLibrary.TryGetExport(libc, "malloc_trim", out var export) ? Marshal.GetDelegateForFunctionPointer<MallocTrim>(export) : null;
    }
}
