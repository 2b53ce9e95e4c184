using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Starhelm.WindowSupport;

namespace Starhelm.Bench;

/// <summary>
/// The Release build of the desktop game running as a child process in a real window on the benchmark's
/// display, in a data folder of its own. Every line it logs to standard output is kept with the moment it
/// arrived, so benchmarks time the way between two lines; the mouse is real X input through xdotool.
/// </summary>
public sealed class DesktopGame : IDisposable
{
    private readonly Process process;
    private readonly XDisplay display;
    private readonly Stopwatch clock;
    private readonly List<(TimeSpan At, string Line)> lines = [];
    private string? window;

    private DesktopGame(Process process, XDisplay display, Stopwatch clock)
    {
        this.process = process;
        this.display = display;
        this.clock = clock;
    }

    public int Id => process.Id;

    public bool HasExited => process.HasExited;

    /// <summary>The processor time the game has used so far, all its threads together.</summary>
    public TimeSpan ProcessorTime
    {
        get
        {
            process.Refresh();
            return process.TotalProcessorTime;
        }
    }

    /// <summary>Time since the game was started.</summary>
    public TimeSpan Elapsed => clock.Elapsed;

    /// <summary>How many logged lines so far match <paramref name="pattern"/>.</summary>
    public int Count(string pattern)
    {
        var regex = new Regex(pattern);
        lock (lines)
            return lines.Count(l => regex.IsMatch(l.Line));
    }

    /// <summary>The logged lines so far that match <paramref name="pattern"/>.</summary>
    public List<string> Lines(string pattern)
    {
        var regex = new Regex(pattern);
        lock (lines)
            return lines.Where(l => regex.IsMatch(l.Line)).Select(l => l.Line).ToList();
    }

    /// <summary>The published Release build of the game (see <see cref="PublishedGame"/>).</summary>
    public static string AppPath() => Path.Combine(PublishedGame.Folder(), "Starhelm.Desktop.dll");

    public static DesktopGame Start(XDisplay display, string dataDir, params string[] args) => Start(display, dataDir, null, args);

    /// <summary>Starts the game; <paramref name="frameTimes"/>, when given, is the file it writes each frame's times to.</summary>
    public static DesktopGame Start(XDisplay display, string dataDir, string? frameTimes, params string[] args)
    {
        var info = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        info.ArgumentList.Add(AppPath());
        info.ArgumentList.Add("--data-dir");
        info.ArgumentList.Add(dataDir);
        foreach (var a in args)
            info.ArgumentList.Add(a);
        // The clicks are placed for a 540×960 window; without the option the game fits the window to the screen.
        if (!args.Contains("--window"))
        {
            info.ArgumentList.Add("--window");
            info.ArgumentList.Add("540x960");
        }
        info.Environment["DISPLAY"] = display.Name;
        if (frameTimes != null)
            info.Environment["STARHELM_FRAME_TIMES"] = frameTimes;
        var clock = Stopwatch.StartNew();
        var process = Process.Start(info)!;
        var game = new DesktopGame(process, display, clock);
        process.OutputDataReceived += (_, e) => game.Keep(e.Data);
        process.ErrorDataReceived += (_, e) => game.Keep(e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return game;
    }

    private void Keep(string? line)
    {
        if (line == null)
            return;
        var at = clock.Elapsed;
        lock (lines)
            lines.Add((at, line));
    }

    /// <summary>Waits for a logged line matching <paramref name="pattern"/>: its match and when it arrived.</summary>
    public (Match Match, TimeSpan At) WaitFor(string pattern, TimeSpan timeout)
    {
        var regex = new Regex(pattern);
        var until = clock.Elapsed + timeout;
        var seen = 0;
        while (true)
        {
            lock (lines)
            {
                for (; seen < lines.Count; seen++)
                {
                    var m = regex.Match(lines[seen].Line);
                    if (m.Success)
                        return (m, lines[seen].At);
                }
            }
            if (clock.Elapsed > until || process.HasExited)
                throw new TimeoutException($"The game logged no line matching /{pattern}/ ({(process.HasExited ? "it exited with " + process.ExitCode : "it is still running")}). Its last lines:\n{Tail()}");
            Thread.Sleep(5);
        }
    }

    public string Tail(int count = 15)
    {
        lock (lines)
            return string.Join("\n", lines.Skip(Math.Max(0, lines.Count - count)).Select(l => "      " + l.Line));
    }

    /// <summary>The game's window, found by the game's process id once it is mapped and in place.</summary>
    public string Window() => window ??= GameWindow.Find(display, process, TimeSpan.FromSeconds(30));

    /// <summary>A real click at a point of the window (pixels from its top-left), held for a few frames.</summary>
    public void Click(int x, int y)
    {
        // Input pacing, not waiting: the game reads the mouse once a frame.
        display.Run("xdotool", "mousemove", "--window", Window(), x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture));
        Thread.Sleep(100);
        display.Run("xdotool", "mousedown", "1");
        Thread.Sleep(100);
        display.Run("xdotool", "mouseup", "1");
    }

    // The start control on the 540×960 window: half the canvas position of its centre.
    private const int StartX = 270;
    private const int StartY = 757;

    /// <summary>
    /// Clicks the start screen's start control once, as a player would a second after the screen appeared:
    /// when the game logged the press. A click the game drops fails the run rather than being tried again.
    /// </summary>
    public TimeSpan PressStart()
    {
        WaitFor(@"First frame of scene ""Start"" drawn", TimeSpan.FromSeconds(60));
        Window();
        // The title is still rising and the button appearing; a player does not press in the first second.
        Thread.Sleep(1000);
        Click(StartX, StartY);
        return WaitFor("Start control pressed", TimeSpan.FromSeconds(5)).At;
    }

    /// <summary>A line of /proc/PID/status in bytes (VmHWM, VmRSS), or 0 when it cannot be read.</summary>
    public long Status(string field)
    {
        try
        {
            foreach (var line in File.ReadLines($"/proc/{process.Id}/status"))
            {
                if (!line.StartsWith(field + ":", StringComparison.Ordinal))
                    continue;
                var kb = line[(field.Length + 1)..].Trim().Split(' ')[0];
                return long.Parse(kb, CultureInfo.InvariantCulture) * 1024;
            }
        }
        catch (IOException)
        {
            // The process is gone.
        }
        return 0;
    }

    /// <summary>
    /// The resident set by kind of mapping (from /proc/PID/smaps), in bytes: the GL driver's code (Mesa's software
    /// driver and its compiler), other mapped files (the runtime, assemblies, libraries), anonymous memory (heaps,
    /// stacks, the runtime's own) and shared memory (the runtime's double-mapped code, X's shared images).
    /// Zeros when it cannot be read.
    /// </summary>
    public ResidentSet Resident()
    {
        long driver = 0, files = 0, anonymous = 0, shared = 0;
        var kind = 0;
        try
        {
            foreach (var line in File.ReadLines($"/proc/{process.Id}/smaps"))
            {
                if (line.Length > 0 && char.IsAsciiHexDigit(line[0]) && line.Contains('-'))
                {
                    kind = KindOf(line);
                    continue;
                }
                if (!line.StartsWith("Rss:", StringComparison.Ordinal))
                    continue;
                var bytes = long.Parse(line[4..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) * 1024;
                switch (kind)
                {
                    case 0: anonymous += bytes; break;
                    case 1: driver += bytes; break;
                    case 2: files += bytes; break;
                    default: shared += bytes; break;
                }
            }
        }
        catch (IOException)
        {
            // The process is gone.
        }
        return new ResidentSet(driver, files, anonymous, shared, Status("VmRSS"));
    }

    // 0 anonymous, 1 the GL driver's files, 2 other files, 3 shared memory; from a mapping's header line.
    private static int KindOf(string header)
    {
        var fields = header.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
        var path = fields.Length > 5 ? fields[5].Trim() : "";
        if (path.Length == 0 || path.StartsWith('['))
            return 0;
        if (path.EndsWith("(deleted)", StringComparison.Ordinal) || path.StartsWith("/SYSV", StringComparison.Ordinal) || path.StartsWith("/memfd:", StringComparison.Ordinal))
            return 3;
        // Under Xvfb the GL driver is Mesa's software one, which brings a compiler of its own.
        return path.Contains("libLLVM", StringComparison.Ordinal) || path.Contains("_dri.so", StringComparison.Ordinal) || path.Contains("libgallium", StringComparison.Ordinal) ? 1 : 2;
    }

    public void Dispose()
    {
        try
        {
            if (!process.HasExited)
            {
                process.Kill(entireProcessTree: true);
                process.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
            // It ended on its own.
        }
        process.Dispose();
    }
}
