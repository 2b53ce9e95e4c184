using System.Diagnostics;
using System.Globalization;

namespace Starhelm.WindowSupport;

/// <summary>
/// The X display a window test or benchmark runs on: an Xvfb of its own, unless an environment variable names a
/// display to use instead. A DISPLAY inherited from the environment is never used by chance: a desktop session's
/// pointer, focus and window manager would change what the tests see.
/// </summary>
public sealed class XDisplay : IDisposable
{
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(20);
    private Process? xvfb;

    private XDisplay(string name, Process? server)
    {
        Name = name;
        xvfb = server;
    }

    /// <summary>The display's name as DISPLAY takes it (":7").</summary>
    public string Name { get; }

    /// <summary>True when this display is an Xvfb started here (and stopped on dispose).</summary>
    public bool IsOwnServer => xvfb != null;

    /// <summary>Why no display can be had here, or null when one can.</summary>
    public static string? MissingReason(string displayVariable)
    {
        if (XTool.Which("xdotool") == null)
            return "xdotool is not installed (the xdotool package); the window is driven with it.";
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable(displayVariable)))
            return null;
        return XTool.Which("Xvfb") == null
            ? $"Xvfb is not installed (the xvfb package) and {displayVariable} names no display to use instead."
            : null;
    }

    /// <summary>The display named by <paramref name="displayVariable"/> when it is set, otherwise a fresh Xvfb.</summary>
    public static XDisplay Open(string displayVariable)
    {
        var named = Environment.GetEnvironmentVariable(displayVariable);
        if (string.IsNullOrEmpty(named))
            return StartXvfb();
        if (!Answers(named))
            throw new InvalidOperationException($"{displayVariable} names the display {named}, which does not answer.");
        return new XDisplay(named, null);
    }

    /// <summary>
    /// Xvfb picks a free display number itself and writes it once it accepts connections (-displayfd), so two
    /// runs started at the same moment can never take the same number, and nothing polls for its socket.
    /// </summary>
    private static XDisplay StartXvfb() => StartXvfb("1280x1024");

    /// <summary>A fresh Xvfb whose screen is <paramref name="size"/> ("1366x768"), stopped on dispose.</summary>
    public static XDisplay StartXvfb(string size)
    {
        var path = XTool.Which("Xvfb") ?? throw new InvalidOperationException("Xvfb is not installed (the xvfb package).");
        var info = new ProcessStartInfo(path) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in new[] { "-displayfd", "1", "-screen", "0", size + "x24", "-nolisten", "tcp" })
            info.ArgumentList.Add(arg);
        var server = Process.Start(info)!;
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        var line = server.StandardOutput.ReadLineAsync();
        if (!line.Wait(StartTimeout) || !int.TryParse(line.Result, NumberStyles.None, CultureInfo.InvariantCulture, out var number))
        {
            var exited = server.HasExited ? $"it exited with {server.ExitCode}" : "it gave no display number";
            Stop(server);
            throw new InvalidOperationException($"Xvfb did not start: {exited}.");
        }
        return new XDisplay(":" + number.ToString(CultureInfo.InvariantCulture), server);
    }

    /// <summary>Runs an X tool on this display.</summary>
    public XTool.Result Run(string program, params string[] args) =>
        XTool.Run(program, args, new Dictionary<string, string> { ["DISPLAY"] = Name });

    private static bool Answers(string display) =>
        XTool.Run("xdotool", ["getdisplaygeometry"], new Dictionary<string, string> { ["DISPLAY"] = display }, TimeSpan.FromSeconds(5)).Succeeded;

    private static void Stop(Process server)
    {
        try
        {
            // Asked politely Xvfb removes its socket and lock file; killed outright it leaves them behind.
            if (!server.HasExited)
                XTool.Run("kill", ["-TERM", server.Id.ToString(CultureInfo.InvariantCulture)]);
            if (!server.WaitForExit(5000))
                server.Kill();
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }
        server.Dispose();
    }

    public void Dispose()
    {
        if (xvfb != null)
            Stop(xvfb);
        xvfb = null;
    }
}
