using System.Diagnostics;

namespace Starhelm.Tests.Storage;

/// <summary>
/// A small tmpfs for a test (a full disk, a read-only folder): root ignores permission bits, a mount does not.
/// Without the right to mount (not root) the test has nothing to show and returns early.
/// </summary>
public static class ScratchMount
{
    public static bool Tmpfs(string folder, string options)
    {
        Directory.CreateDirectory(folder);
        return Run("mount", "-t", "tmpfs", "-o", options, "tmpfs", folder);
    }

    public static void Remount(string folder, string options) => Assert.True(Run("mount", "-o", "remount," + options, folder), "remount failed");

    public static void Unmount(string folder) => Run("umount", folder);

    private static bool Run(string program, params string[] args)
    {
        if (!OperatingSystem.IsLinux())
            return false;
        try
        {
            using var process = Process.Start(new ProcessStartInfo(program, args) { RedirectStandardError = true, RedirectStandardOutput = true })!;
            process.WaitForExit();
            return process.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }
}
