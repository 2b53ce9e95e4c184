using System.Runtime.InteropServices;

namespace Starhelm.Engine.MonoGame;

/// <summary>
/// Ends the process at once, past the runtime's and the libraries' exit work: once the window is gone, tearing
/// down its GL context touches what X has already freed and can corrupt memory on the way out.
/// </summary>
internal static partial class ProcessEnd
{
    public static void Now(int exitCode)
    {
        Console.Out.Flush();
        Console.Error.Flush();
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
            ExitNow(exitCode);
        Environment.Exit(exitCode);
    }

    [LibraryImport("libc", EntryPoint = "_exit")]
    private static partial void ExitNow(int status);
}
