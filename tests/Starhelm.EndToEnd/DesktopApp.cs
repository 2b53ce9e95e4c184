using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using SkiaSharp;

namespace Starhelm.EndToEnd;

/// <summary>
/// The built desktop game running in its own window on the test display, with a fresh data folder, driven by
/// real X events through xdotool and watched through its log file and screenshots.
/// </summary>
public sealed partial class DesktopApp : IDisposable
{
    private readonly Process process;
    private readonly Dictionary<string, string> env;
    private string? windowId;

    private DesktopApp(Process process, string dataDir, Dictionary<string, string> env)
    {
        this.process = process;
        DataDir = dataDir;
        this.env = env;
    }

    public string DataDir { get; }

    public string LogPath => Path.Combine(DataDir, "starhelm.log");

    public bool HasExited => process.HasExited;

    public int ExitCode => process.ExitCode;

    /// <summary>The Desktop project's build output next to this test's own (same configuration).</summary>
    public static string AppPath()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Starhelm.sln")))
            dir = dir.Parent;
        if (dir == null)
            throw new InvalidOperationException("The repository root (Starhelm.sln) was not found above " + AppContext.BaseDirectory);
        var configuration = new DirectoryInfo(AppContext.BaseDirectory).Parent!.Name;
        var path = Path.Combine(dir.FullName, "src", "Starhelm.Desktop", "bin", configuration, "net10.0", "Starhelm.Desktop.dll");
        if (!File.Exists(path))
            throw new InvalidOperationException($"The desktop app is not built at {path}.");
        return path;
    }

    public static DesktopApp Start(XServer x, IEnumerable<string> args, IReadOnlyDictionary<string, string>? extraEnv = null)
    {
        var dataDir = Directory.CreateTempSubdirectory("starhelm-e2e-").FullName;
        var env = new Dictionary<string, string> { ["DISPLAY"] = x.Display };
        if (extraEnv != null)
        {
            foreach (var (k, v) in extraEnv)
                env[k] = v;
        }
        var info = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        info.ArgumentList.Add(AppPath());
        info.ArgumentList.Add("--data-dir");
        info.ArgumentList.Add(dataDir);
        foreach (var a in args)
            info.ArgumentList.Add(a);
        foreach (var (k, v) in env)
            info.Environment[k] = v;
        var p = Process.Start(info)!;
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return new DesktopApp(p, dataDir, env);
    }

    public string Log() => File.Exists(LogPath) ? ReadShared(LogPath) : "";

    private static string ReadShared(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    /// <summary>Waits for a log line matching <paramref name="pattern"/> and returns its match.</summary>
    public Match WaitForLog(string pattern, int seconds = 60)
    {
        var regex = new Regex(pattern);
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < until)
        {
            var m = regex.Match(Log());
            if (m.Success)
                return m;
            if (process.HasExited)
                break;
            Thread.Sleep(100);
        }
        throw new TimeoutException($"No log line matched /{pattern}/ (app {(process.HasExited ? "exited " + process.ExitCode : "running")}). Log:\n{Log()}");
    }

    public bool WaitForExit(int seconds) => process.WaitForExit(seconds * 1000);

    private Tools.Result X(params string[] args)
    {
        var r = Tools.Run("xdotool", args, env);
        if (r.ExitCode != 0)
            throw new InvalidOperationException($"xdotool {string.Join(' ', args)} failed: {r.Error}");
        return r;
    }

    public string WindowId()
    {
        if (windowId != null)
            return windowId;
        var until = DateTime.UtcNow.AddSeconds(30);
        while (DateTime.UtcNow < until)
        {
            var r = Tools.Run("xdotool", ["search", "--onlyvisible", "--pid", process.Id.ToString(CultureInfo.InvariantCulture)], env);
            if (r.ExitCode != 0 || r.Output.Length == 0)
                r = Tools.Run("xdotool", ["search", "--onlyvisible", "--name", "^Starhelm$"], env);
            if (r.ExitCode == 0 && r.Output.Length > 0)
            {
                var id = r.Output.Split('\n')[^1].Trim();
                // The window is first mapped and then centred: wait until it stays where it is.
                var previous = "";
                for (var i = 0; i < 50; i++)
                {
                    var geometry = Tools.Run("xdotool", ["getwindowgeometry", id], env).Output;
                    if (geometry == previous)
                        break;
                    previous = geometry;
                    Thread.Sleep(300);
                }
                return windowId = id;
            }
            Thread.Sleep(200);
        }
        throw new TimeoutException("The game's window did not appear.");
    }

    /// <summary>Moves the pointer to a point of the window (pixels from its top-left corner).</summary>
    public void MouseTo(float x, float y) =>
        X("mousemove", "--window", WindowId(), ((int)x).ToString(CultureInfo.InvariantCulture), ((int)y).ToString(CultureInfo.InvariantCulture));

    /// <summary>A real click: press, hold for a few frames, release.</summary>
    public void Click(float x, float y)
    {
        MouseTo(x, y);
        Thread.Sleep(150);
        X("mousedown", "1");
        Thread.Sleep(150);
        X("mouseup", "1");
        Thread.Sleep(100);
    }

    /// <summary>A real drag in small steps, a frame or so apart.</summary>
    public void Drag(float fromX, float fromY, float toX, float toY, int steps = 12)
    {
        MouseTo(fromX, fromY);
        Thread.Sleep(150);
        X("mousedown", "1");
        Thread.Sleep(100);
        for (var i = 1; i <= steps; i++)
        {
            MouseTo(fromX + (toX - fromX) * i / steps, fromY + (toY - fromY) * i / steps);
            Thread.Sleep(20);
        }
        Thread.Sleep(50);
        X("mouseup", "1");
    }

    public void Key(string key)
    {
        var id = WindowId();
        // Real key events (XTEST) go to the focused window; events sent to a window directly are ignored by SDL.
        Tools.Run("xdotool", ["windowfocus", "--sync", id], env, TimeSpan.FromSeconds(5));
        Thread.Sleep(200);
        X("keydown", key);
        Thread.Sleep(120);
        X("keyup", key);
    }

    /// <summary>Closes the window as its close button would.</summary>
    public void Close() => WindowCloser.RequestClose(env["DISPLAY"], WindowId());

    /// <summary>What the X server shows of the window now.</summary>
    public SKBitmap Grab(string name)
    {
        var path = Path.Combine(DataDir, name + ".png");
        var r = Tools.Run("import", ["-window", WindowId(), path], env);
        if (r.ExitCode != 0)
            throw new InvalidOperationException($"import failed: {r.Error}");
        return SKBitmap.Decode(path) ?? throw new InvalidOperationException($"{path} is no picture.");
    }

    public static (float X, float Y) Point(string text)
    {
        var parts = text.Split(',');
        return (float.Parse(parts[0], CultureInfo.InvariantCulture), float.Parse(parts[1], CultureInfo.InvariantCulture));
    }

    public void Dispose()
    {
        try
        {
            if (!process.HasExited)
            {
                process.Kill(true);
                process.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
            // It ended on its own.
        }
        process.Dispose();
        try
        {
            Directory.Delete(DataDir, true);
        }
        catch (IOException)
        {
            // Leave it for the system's temporary-file cleanup.
        }
    }
}
