using System.Diagnostics;
using System.Globalization;

namespace Starhelm.Bench;

/// <summary>
/// The X display the window benchmarks run on: DISPLAY when it answers, otherwise an Xvfb of the benchmark's
/// own on a free display number, stopped at the end.
/// </summary>
public sealed class BenchDisplay : IDisposable
{
    private Process? xvfb;

    private BenchDisplay(string name, Process? server)
    {
        Name = name;
        xvfb = server;
    }

    public string Name { get; }

    /// <summary>Why a window benchmark cannot run here, or null when it can.</summary>
    public static string? Missing()
    {
        foreach (var tool in new[] { "xdotool" })
        {
            if (Which(tool) == null)
                return $"{tool} is not installed (the xdotool package)";
        }
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display) && Which("Xvfb") == null)
            return "there is no DISPLAY and Xvfb is not installed (the xvfb package)";
        return null;
    }

    public static BenchDisplay Open()
    {
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing) && Answers(existing))
            return new BenchDisplay(existing, null);
        var path = Which("Xvfb") ?? throw new InvalidOperationException("Xvfb is not installed.");
        for (var number = 140 + Random.Shared.Next(0, 40); number < 240; number++)
        {
            if (File.Exists($"/tmp/.X11-unix/X{number}") || File.Exists($"/tmp/.X{number}-lock"))
                continue;
            var name = ":" + number.ToString(CultureInfo.InvariantCulture);
            var server = Process.Start(Quiet(path, name, "-screen", "0", "1280x1024x24", "-nolisten", "tcp"))!;
            var until = Stopwatch.StartNew();
            while (until.Elapsed < TimeSpan.FromSeconds(15) && !server.HasExited && !File.Exists($"/tmp/.X11-unix/X{number}"))
                Thread.Sleep(50);
            if (!server.HasExited && Answers(name))
                return new BenchDisplay(name, server);
            Stop(server);
        }
        throw new InvalidOperationException("Xvfb did not start on any free display.");
    }

    /// <summary>Runs an X tool on this display and returns its output (empty when it failed).</summary>
    public string Run(string program, params string[] args)
    {
        var info = Quiet(program, args);
        info.Environment["DISPLAY"] = Name;
        using var tool = Process.Start(info)!;
        var output = tool.StandardOutput.ReadToEndAsync();
        _ = tool.StandardError.ReadToEndAsync();
        if (!tool.WaitForExit(10_000))
        {
            tool.Kill();
            return "";
        }
        return tool.ExitCode == 0 ? output.Result.Trim() : "";
    }

    private static bool Answers(string display)
    {
        var info = Quiet("xdotool", "getdisplaygeometry");
        info.Environment["DISPLAY"] = display;
        using var probe = Process.Start(info)!;
        _ = probe.StandardOutput.ReadToEndAsync();
        _ = probe.StandardError.ReadToEndAsync();
        return probe.WaitForExit(5000) && probe.ExitCode == 0;
    }

    private static ProcessStartInfo Quiet(string program, params string[] args)
    {
        var info = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args)
            info.ArgumentList.Add(a);
        return info;
    }

    private static string? Which(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin:/bin").Split(':')
            .Select(folder => Path.Combine(folder, program)).FirstOrDefault(File.Exists);

    private static void Stop(Process server)
    {
        try
        {
            // Asked politely Xvfb removes its socket and lock file.
            if (!server.HasExited)
                Process.Start("kill", ["-TERM", server.Id.ToString(CultureInfo.InvariantCulture)])?.WaitForExit(2000);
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
