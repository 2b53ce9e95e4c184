using System.Diagnostics;

namespace Starhelm.EndToEnd;

/// <summary>
/// The X display the window tests use: the one in DISPLAY when there is one, otherwise an Xvfb of our own,
/// started once and stopped when the tests end.
/// </summary>
public sealed class XServer : IDisposable
{
    private static readonly Lazy<string?> XvfbPath = new(() => Which("Xvfb"));
    private Process? xvfb;

    public XServer()
    {
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing) && CanReach(existing))
        {
            Display = existing;
            return;
        }
        if (XvfbPath.Value is not { } path)
            throw new InvalidOperationException("Xvfb is not installed.");
        for (var number = 90 + Random.Shared.Next(0, 50); number < 200; number++)
        {
            if (File.Exists($"/tmp/.X11-unix/X{number}") || File.Exists($"/tmp/.X{number}-lock"))
                continue;
            var info = new ProcessStartInfo(path) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { $":{number}", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" })
                info.ArgumentList.Add(a);
            xvfb = Process.Start(info)!;
            xvfb.ErrorDataReceived += (_, _) => { };
            xvfb.BeginErrorReadLine();
            xvfb.BeginOutputReadLine();
            var until = DateTime.UtcNow.AddSeconds(15);
            while (DateTime.UtcNow < until && !xvfb.HasExited && !File.Exists($"/tmp/.X11-unix/X{number}"))
                Thread.Sleep(50);
            if (!xvfb.HasExited && CanReach($":{number}"))
            {
                Display = $":{number}";
                return;
            }
            Stop();
        }
        throw new InvalidOperationException("Xvfb did not start on any display.");
    }

    public string Display { get; } = "";

    /// <summary>Why window tests cannot run here, or null when they can.</summary>
    public static string? MissingReason =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || XvfbPath.Value != null
            ? null
            : "Xvfb cannot be found (install the xvfb package); the window tests need an X display.";

    private static bool CanReach(string display)
    {
        var result = Tools.Run("xdotool", ["getdisplaygeometry"], new Dictionary<string, string> { ["DISPLAY"] = display }, TimeSpan.FromSeconds(5));
        return result.ExitCode == 0;
    }

    public static string? Which(string program)
    {
        foreach (var folder in (Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin:/bin").Split(':'))
        {
            var candidate = Path.Combine(folder, program);
            if (File.Exists(candidate))
                return candidate;
        }
        return null;
    }

    private void Stop()
    {
        if (xvfb == null)
            return;
        try
        {
            // Asked politely Xvfb removes its socket and lock file; killed outright it leaves them behind.
            if (!xvfb.HasExited)
                Tools.Run("kill", ["-TERM", xvfb.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
            if (!xvfb.WaitForExit(5000))
                xvfb.Kill();
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }
        xvfb.Dispose();
        xvfb = null;
    }

    public void Dispose() => Stop();
}
