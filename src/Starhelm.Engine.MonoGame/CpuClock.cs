using System.Runtime.InteropServices;

namespace Starhelm.Engine.MonoGame;

/// <summary>
/// Processor time of the calling thread and of the whole process, in nanoseconds (0 where the clocks are not
/// there): a frame's cost that does not grow when other programs crowd the machine.
/// </summary>
internal static partial class CpuClock
{
    private const int ProcessClock = 2;
    private const int ThreadClock = 3;

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int GetTime(int clock, out TimeSpec time);

    public static long Thread() => Read(ThreadClock);

    public static long Process() => Read(ProcessClock);

    private static long Read(int clock)
    {
        if (!OperatingSystem.IsLinux())
            return 0;
        return GetTime(clock, out var time) == 0 ? time.Seconds * 1_000_000_000 + time.Nanoseconds : 0;
    }
}
