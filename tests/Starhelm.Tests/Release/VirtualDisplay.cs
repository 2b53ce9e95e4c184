/*
 * Runs an Xvfb server as a child process for as long as the object lives, from Start, which waits
 * for the display number, to Dispose, which ends the process.
 */
using System.Diagnostics;

namespace Starhelm.Tests.Release;

/// <summary>An Xvfb display of its own, its number picked by the server (-displayfd), stopped when disposed.</summary>
public sealed class VirtualDisplay : IDisposable
{
    private readonly Process server;

    private VirtualDisplay(Process server, string name)
    {
        this.server = server;
        Name = name;
    }

    public string Name { get; }

    public static VirtualDisplay Start()
    {
        var start = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var argument in new[] { "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" })
            start.ArgumentList.Add(argument);
        var server = Process.Start(start)!;
        // The server prints its number once it can take clients, so this read is also the wait for
        // start-up. If it exits early, the line is null and counts as blank below.
        var line = server.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(20)) || string.IsNullOrWhiteSpace(line.Result))
        {
            server.Kill();
            server.Dispose();
            throw new InvalidOperationException("Xvfb did not start.");
        }
        // X clients take the number after a colon: a printed 99 becomes ":99".
        return new VirtualDisplay(server, ":" + line.Result.Trim());
    }

    public void Dispose()
    {
        if (!server.HasExited)
            server.Kill();
        server.WaitForExit();
        server.Dispose();
    }
}
