using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Microsoft.Data.Sqlite;
using SkiaSharp;
using Starhelm.Engine.Core;
using Starhelm.Engine.Storage;

namespace Starhelm.EndToEnd;

/// <summary>
/// The built desktop game running in its own window on the test display, with a fresh data folder, driven by
/// real X events through xdotool and watched through its log file and screenshots.
/// </summary>
public sealed partial class DesktopApp : IDisposable
{
    private readonly Process process;
    private readonly Dictionary<string, string> env;
    private readonly string[] args;
    private readonly List<string> ownedFolders;
    private string? windowId;

    private DesktopApp(Process process, string dataDir, Dictionary<string, string> env, string[] args, List<string> ownedFolders)
    {
        this.process = process;
        DataDir = dataDir;
        this.env = env;
        this.args = args;
        this.ownedFolders = ownedFolders;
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

    /// <summary>
    /// Starts the game on a fresh data folder; <paramref name="save"/>, when given, writes a save into it before
    /// the first launch. With <paramref name="nullSound"/> the game plays into a real ALSA device that makes no
    /// noise (see <see cref="NullSoundHome"/>); its home folder goes with the data folder.
    /// </summary>
    public static DesktopApp Start(XServer x, IEnumerable<string> args, IReadOnlyDictionary<string, string>? extraEnv = null,
        Action<KeyValueStore>? save = null, bool nullSound = false)
    {
        var dataDir = Directory.CreateTempSubdirectory("starhelm-e2e-").FullName;
        var owned = new List<string> { dataDir };
        if (save != null)
        {
            using var store = KeyValueStore.OpenFile(DataFolder.StorePath(dataDir));
            save(store);
            store.Save();
        }
        var env = new Dictionary<string, string> { ["DISPLAY"] = x.Display };
        if (nullSound)
        {
            env["HOME"] = NullSoundHome(out var home)["HOME"];
            owned.Add(home);
        }
        if (extraEnv != null)
        {
            foreach (var (k, v) in extraEnv)
                env[k] = v;
        }
        return Launch(dataDir, env, [.. args], owned);
    }

    /// <summary>The game started again, once this run has ended, on the same folders (which the new run now owns).</summary>
    public DesktopApp Restart()
    {
        if (!process.HasExited)
            throw new InvalidOperationException("The game is still running.");
        var owned = new List<string>(ownedFolders);
        ownedFolders.Clear();
        return Launch(DataDir, env, args, owned);
    }

    private static DesktopApp Launch(string dataDir, Dictionary<string, string> env, string[] args, List<string> ownedFolders)
    {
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
        return new DesktopApp(p, dataDir, env, args, ownedFolders);
    }

    /// <summary>
    /// A home folder whose ALSA configuration makes a null device the default: real sound output that makes
    /// no noise. The caller deletes <paramref name="home"/>.
    /// </summary>
    public static Dictionary<string, string> NullSoundHome(out string home)
    {
        home = Directory.CreateTempSubdirectory("starhelm-home-").FullName;
        File.WriteAllText(Path.Combine(home, ".asoundrc"), "pcm.!default { type null }\nctl.!default { type hw card 0 }\n");
        return new Dictionary<string, string> { ["HOME"] = home };
    }

    /// <summary>
    /// How many events named <paramref name="name"/> (and holding <paramref name="containing"/>, when given)
    /// the game has written to its analytics file.
    /// </summary>
    public int AnalyticsCount(string name, string? containing = null)
    {
        var path = Path.Combine(DataDir, "analytics.jsonl");
        if (!File.Exists(path))
            return 0;
        var marker = $"{{\"name\":\"{name}\"";
        return ReadShared(path).Split('\n').Count(l =>
            l.StartsWith(marker, StringComparison.Ordinal) && (containing == null || l.Contains(containing, StringComparison.Ordinal)));
    }

    /// <summary>
    /// The save as it is on disk now, read beside the running game (the store's own opening would move a file
    /// it cannot read aside, which must never happen to the live save). Integers come as their digits.
    /// </summary>
    public Dictionary<string, string> Saved()
    {
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        var path = DataFolder.StorePath(DataDir);
        if (!File.Exists(path))
            return result;
        var builder = new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadOnly, Pooling = false };
        using var connection = new SqliteConnection(builder.ToString());
        try
        {
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = "SELECT key, kind, ivalue, tvalue FROM entries;";
            using var reader = command.ExecuteReader();
            while (reader.Read())
                result[reader.GetString(0)] = reader.GetInt64(1) == 0 ? reader.GetInt64(2).ToString(CultureInfo.InvariantCulture) : reader.GetString(3);
            reader.Close();
            // The history is one row per entry; it reads here in the one-text form older saves kept.
            command.CommandText = "SELECT item FROM lists WHERE list = 'Timeline' ORDER BY seq;";
            var rows = new List<string>();
            using (var items = command.ExecuteReader())
            {
                while (items.Read())
                    rows.Add(items.GetString(0));
            }
            if (rows.Count > 0)
                result["TimelineHistory"] = "[" + string.Join(",", rows) + "]";
        }
        catch (SqliteException)
        {
            // Not created yet, or busy for a moment: nothing is saved as far as the reader can tell.
        }
        return result;
    }

    public string Saved(string key) => Saved().GetValueOrDefault(key, "");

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

    /// <summary>Waits until <paramref name="count"/> log lines match <paramref name="pattern"/>.</summary>
    public void WaitForLogLines(string pattern, int count, int seconds = 30)
    {
        var regex = new Regex(pattern);
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (regex.Matches(Log()).Count < count)
        {
            if (DateTime.UtcNow >= until || process.HasExited)
                throw new TimeoutException($"Fewer than {count} log lines matched /{pattern}/. Log:\n{Log()}");
            Thread.Sleep(100);
        }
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

    /// <summary>
    /// A real drag by (<paramref name="dx"/>, <paramref name="dy"/>) pixels, released where it ends. The pointer moves by
    /// relative steps: absolute moves made while the button is held reach the window as one jump at the release.
    /// </summary>
    public void DragBy(float fromX, float fromY, int dx, int dy, int steps = 14, bool release = true)
    {
        MouseTo(fromX, fromY);
        Thread.Sleep(200);
        X("mousedown", "1");
        Thread.Sleep(200);
        for (var i = 0; i < steps; i++)
        {
            X("mousemove_relative", "--", (dx / steps).ToString(CultureInfo.InvariantCulture), (dy / steps).ToString(CultureInfo.InvariantCulture));
            Thread.Sleep(25);
        }
        Thread.Sleep(300);
        if (release)
            X("mouseup", "1");
    }

    /// <summary>Lets go of the mouse button, wherever the pointer is (after a drag that did not release).</summary>
    public void MouseUp() => X("mouseup", "1");

    /// <summary>Where the window is on the screen and how large, as the X server has it.</summary>
    public (int X, int Y, int Width, int Height) Geometry()
    {
        var text = X("getwindowgeometry", "--shell", WindowId()).Output;
        int Value(string name) => int.Parse(Regex.Match(text, $"^{name}=(-?\\d+)", RegexOptions.Multiline).Groups[1].Value, CultureInfo.InvariantCulture);
        return (Value("X"), Value("Y"), Value("WIDTH"), Value("HEIGHT"));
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
        foreach (var folder in ownedFolders)
        {
            try
            {
                Directory.Delete(folder, true);
            }
            catch (IOException)
            {
                // Leave it for the system's temporary-file cleanup.
            }
        }
    }
}
