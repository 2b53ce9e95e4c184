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

    private static readonly MallocTrim? Trimmer = Find();
    private static readonly NativeHeap Work = new();
    private static long lastTrim = long.MinValue / 2;
    private static int running;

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
