using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Microsoft.Data.Sqlite;
using SkiaSharp;
using Starhelm.Engine.Core;
using Starhelm.Engine.Storage;
using Starhelm.WindowSupport;

namespace Starhelm.EndToEnd;

/// <summary>
/// The built desktop game running in its own window on the test display, with a fresh data folder, driven by
/// real X events through xdotool and watched through its log file, its save and screenshots. Every wait is for
/// something the game shows or writes, inputs included: the game logs each press, move and release it sees
/// (<see cref="InputLogVariable"/>), and each step of a click, a drag or a key waits for its line, so nothing
/// is paced by a fixed delay.
/// </summary>
public sealed partial class DesktopApp : IDisposable
{
    /// <summary>Set to 1, the game logs every input it sees ("Input seen: ...").</summary>
    public const string InputLogVariable = "STARHELM_LOG_INPUT";

    /// <summary>How long an input may take to be seen: generous, a loaded machine may stall the game for a while.</summary>
    private static readonly TimeSpan InputWait = TimeSpan.FromSeconds(10);

    /// <summary>How often a wait for an input looks at the log: a small part of a frame.</summary>
    private static readonly TimeSpan InputPollInterval = TimeSpan.FromMilliseconds(5);

    /// <summary>How far (summed over the channels) a pixel of a still picture may move between two screenshots.</summary>
    private const int StillTolerance = 6;

    /// <summary>How often a wait looks again at what it waits for.</summary>
    private static readonly TimeSpan PollInterval = TimeSpan.FromMilliseconds(100);

    private readonly Process process;
    private readonly XServer x;
    private readonly Dictionary<string, string> env;
    private readonly string[] args;
    private readonly List<string> ownedFolders;

    /// <summary>Where this run's lines begin in the log file, which a restart on the same folder appends to.</summary>
    private readonly long logStart;

    private string? windowId;

    private DesktopApp(Process process, XServer x, string dataDir, Dictionary<string, string> env, string[] args, List<string> ownedFolders, long logStart)
    {
        this.process = process;
        this.x = x;
        DataDir = dataDir;
        this.env = env;
        this.args = args;
        this.ownedFolders = ownedFolders;
        this.logStart = logStart;
    }

    public string DataDir { get; }

    public string LogPath => Path.Combine(DataDir, DataFolder.LogFileName);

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
    /// noise (see <see cref="NullSoundHome"/>); its home folder goes with the data folder. The window is
    /// 540×960 (the size the tests' coordinates are for) unless the arguments give one or
    /// <paramref name="chosenWindow"/> lets the game choose it.
    /// </summary>
    public static DesktopApp Start(XServer x, IEnumerable<string> args, IReadOnlyDictionary<string, string>? extraEnv = null,
        Action<KeyValueStore>? save = null, bool nullSound = false, bool chosenWindow = false)
    {
        if (!chosenWindow && !args.Contains("--window"))
            args = [.. args, "--window", "540x960"];
        var dataDir = Directory.CreateTempSubdirectory("starhelm-e2e-").FullName;
        var owned = new List<string> { dataDir };
        if (save != null)
        {
            using var store = KeyValueStore.OpenFile(DataFolder.StorePath(dataDir));
            save(store);
            store.Save();
        }
        var env = new Dictionary<string, string> { ["DISPLAY"] = x.Display, [InputLogVariable] = "1" };
        if (nullSound)
        {
            env["HOME"] = NullSoundHome(out var home)["HOME"];
            owned.Add(home);
        }
        if (extraEnv != null)
        {
            foreach (var (name, value) in extraEnv)
                env[name] = value;
        }
        return Launch(x, dataDir, env, [.. args], owned);
    }

    /// <summary>The game started again, once this run has ended, on the same folders (which the new run now owns).</summary>
    public DesktopApp Restart()
    {
        if (!process.HasExited)
            throw new InvalidOperationException("The game is still running.");
        var owned = new List<string>(ownedFolders);
        ownedFolders.Clear();
        return Launch(x, DataDir, env, args, owned);
    }

    private static DesktopApp Launch(XServer x, string dataDir, Dictionary<string, string> env, string[] args, List<string> ownedFolders)
    {
        var logPath = Path.Combine(dataDir, DataFolder.LogFileName);
        var logStart = File.Exists(logPath) ? new FileInfo(logPath).Length : 0;
        var info = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        info.ArgumentList.Add(AppPath());
        info.ArgumentList.Add("--data-dir");
        info.ArgumentList.Add(dataDir);
        foreach (var arg in args)
            info.ArgumentList.Add(arg);
        foreach (var (name, value) in env)
            info.Environment[name] = value;
        var p = Process.Start(info)!;
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return new DesktopApp(p, x, dataDir, env, args, ownedFolders, logStart);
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

    /// <summary>Everything the game has written to its analytics file so far.</summary>
    public string Analytics()
    {
        var path = Path.Combine(DataDir, Desktop.Program.AnalyticsFileName);
        return File.Exists(path) ? ReadShared(path, 0) : "";
    }

    /// <summary>
    /// How many events named <paramref name="name"/> (and holding <paramref name="containing"/>, when given)
    /// the game has written to its analytics file.
    /// </summary>
    public int AnalyticsCount(string name, string? containing = null)
    {
        var marker = $"{{\"name\":\"{name}\"";
        return Analytics().Split('\n').Count(l =>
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

    /// <summary>What this run of the game has logged so far (an earlier run on the same folder is left out).</summary>
    public string Log() => File.Exists(LogPath) ? ReadShared(LogPath, logStart) : "";

    private static string ReadShared(string path, long from)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        stream.Seek(Math.Min(from, stream.Length), SeekOrigin.Begin);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    /// <summary>
    /// Waits until <paramref name="condition"/> holds; <paramref name="what"/> names it when it never does.
    /// A game that has exited ends the wait at once.
    /// </summary>
    public void WaitUntil(Func<bool> condition, string what, int seconds = 30)
    {
        var clock = Stopwatch.StartNew();
        if (!Poll.Until(condition, TimeSpan.FromSeconds(seconds), PollInterval, () => process.HasExited))
            throw new TimeoutException($"{what} (waited {clock.Elapsed.TotalSeconds:0.0} s; app {Status()}). Log:\n{Log()}");
    }

    /// <summary>Whether <paramref name="condition"/> comes to hold within <paramref name="seconds"/> (no failure when not).</summary>
    public bool Within(Func<bool> condition, double seconds) =>
        Poll.Until(condition, TimeSpan.FromSeconds(seconds), PollInterval, () => process.HasExited);

    private string Status() => process.HasExited ? "exited " + process.ExitCode : "running";

    /// <summary>Waits for a log line matching <paramref name="pattern"/> and returns its match.</summary>
    public Match WaitForLog(string pattern, int seconds = 60)
    {
        var regex = new Regex(pattern);
        Match? match = null;
        WaitUntil(() => (match = regex.Match(Log())).Success, $"No log line matched /{pattern}/", seconds);
        return match!;
    }

    /// <summary>How many lines of this run's log match <paramref name="pattern"/>.</summary>
    public int LogCount(string pattern) => Regex.Matches(Log(), pattern, RegexOptions.Multiline).Count;

    /// <summary>Waits until <paramref name="count"/> log lines match <paramref name="pattern"/>.</summary>
    public void WaitForLogCount(string pattern, int count, int seconds = 30) =>
        WaitUntil(() => LogCount(pattern) >= count, $"Fewer than {count} log lines matched /{pattern}/", seconds);

    public bool WaitForExit(int seconds) => process.WaitForExit(seconds * 1000);

    /// <summary>Runs xdotool on the game's display, for inputs no helper here sends.</summary>
    public void Xdotool(params string[] arguments) => x.Run("xdotool", arguments);

    /// <summary>The game's window, found by the game's process id once it is mapped and in place.</summary>
    public string WindowId() => windowId ??= GameWindow.Find(x.Server, process, TimeSpan.FromSeconds(60));

    /// <summary>Moves the pointer to a point of the window (pixels from its top-left corner).</summary>
    public void MouseTo(float px, float py) =>
        Xdotool("mousemove", "--window", WindowId(), Pixel(px), Pixel(py));

    private static string Pixel(float value) => ((int)value).ToString(CultureInfo.InvariantCulture);

    /// <summary>A real click: the pointer goes to the point, the button goes down and comes up once the game has seen it down.</summary>
    public void Click(float px, float py)
    {
        MouseTo(px, py);
        var (x0, y0) = (Pixel(px), Pixel(py));
        AndSee(() => Xdotool("mousedown", "1"), $"pointer down ({x0}, {y0})");
        AndSee(() => Xdotool("mouseup", "1"), $"pointer up ({x0}, {y0})");
    }

    /// <summary>A real drag by absolute moves in small steps, each seen by the game before the next.</summary>
    public void Drag(float fromX, float fromY, float toX, float toY, int steps = 12)
    {
        MouseTo(fromX, fromY);
        var at = ((int)fromX, (int)fromY);
        AndSee(() => Xdotool("mousedown", "1"), $"pointer down {Pair(at)}");
        for (var i = 1; i <= steps; i++)
        {
            var next = ((int)(fromX + (toX - fromX) * i / steps), (int)(fromY + (toY - fromY) * i / steps));
            if (next == at)
                continue;
            at = next;
            AndSee(() => Xdotool("mousemove", "--window", WindowId(), Pixel(at.Item1), Pixel(at.Item2)), $"pointer moved {Pair(at)}");
        }
        AndSee(() => Xdotool("mouseup", "1"), $"pointer up {Pair(at)}");
    }

    /// <summary>
    /// A real drag by (<paramref name="dx"/>, <paramref name="dy"/>) pixels in relative steps, each seen by the
    /// game before the next, released where it ends (or held there).
    /// </summary>
    public void DragBy(float fromX, float fromY, int dx, int dy, int steps = 14, bool release = true)
    {
        MouseTo(fromX, fromY);
        var at = ((int)fromX, (int)fromY);
        AndSee(() => Xdotool("mousedown", "1"), $"pointer down {Pair(at)}");
        var (stepX, stepY) = (dx / steps, dy / steps);
        for (var i = 0; i < steps && (stepX, stepY) != (0, 0); i++)
        {
            at = (at.Item1 + stepX, at.Item2 + stepY);
            AndSee(() => Xdotool("mousemove_relative", "--", stepX.ToString(CultureInfo.InvariantCulture), stepY.ToString(CultureInfo.InvariantCulture)),
                $"pointer moved {Pair(at)}");
        }
        if (release)
            AndSee(() => Xdotool("mouseup", "1"), $"pointer up {Pair(at)}");
    }

    /// <summary>
    /// Lets go of the mouse button, wherever the pointer is (after a drag that did not release). The display's
    /// one pointer is shared with the tests that follow, so it is let go even when the game has ended.
    /// </summary>
    public void MouseUp() => AndSee(() => Xdotool("mouseup", "1"), "pointer up (");

    private static string Pair((int X, int Y) at) => string.Create(CultureInfo.InvariantCulture, $"({at.X}, {at.Y})");

    /// <summary>
    /// Sends <paramref name="input"/> and waits until the game's log says it saw <paramref name="seen"/> (the
    /// start of a line after "Input seen: "), in a line written after the input was sent. A game that has
    /// ended sees nothing more: then there is nothing to wait for, and what the test waits for next tells.
    /// </summary>
    private void AndSee(Action input, string seen)
    {
        var mark = File.Exists(LogPath) ? new FileInfo(LogPath).Length : 0;
        input();
        var line = "Input seen: " + seen;
        if (!Poll.Until(() => ReadShared(LogPath, mark).Contains(line, StringComparison.Ordinal), InputWait, InputPollInterval,
                () => process.HasExited) && !process.HasExited)
            throw new TimeoutException($"The game never saw \"{seen}\" (waited {InputWait.TotalSeconds:0} s). Log:\n{Log()}");
    }

    /// <summary>Where the window is on the screen and how large, as the X server has it.</summary>
    public (int X, int Y, int Width, int Height) Geometry()
    {
        var text = x.Run("xdotool", "getwindowgeometry", "--shell", WindowId());
        int Value(string name) => int.Parse(Regex.Match(text, $"^{name}=(-?\\d+)", RegexOptions.Multiline).Groups[1].Value, CultureInfo.InvariantCulture);
        return (Value("X"), Value("Y"), Value("WIDTH"), Value("HEIGHT"));
    }

    /// <summary>Resizes the window as a window manager would, once the X server has done it.</summary>
    public void Resize(int width, int height) =>
        Xdotool("windowsize", "--sync", WindowId(), width.ToString(CultureInfo.InvariantCulture), height.ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// A real key press: down, then up once the game has seen it down. Real key events (XTEST) go to the
    /// focused window (events sent to a window directly are ignored by SDL), so the window is focused first.
    /// <paramref name="key"/> is xdotool's name, with modifiers before a plus ("alt+Return").
    /// </summary>
    public void Key(string key)
    {
        Xdotool("windowfocus", "--sync", WindowId());
        var name = GameKeyName(key[(key.LastIndexOf('+') + 1)..]);
        AndSee(() => Xdotool("keydown", key), $"key {name} down");
        AndSee(() => Xdotool("keyup", key), $"key {name} up");
    }

    /// <summary>The name the game logs a key by, for xdotool's name of it.</summary>
    private static string GameKeyName(string xdotoolKey) => xdotoolKey switch
    {
        "Return" or "KP_Enter" => "Enter",
        "space" => "Space",
        "BackSpace" => "Back",
        "Page_Up" => "PageUp",
        "Page_Down" => "PageDown",
        "Alt_L" => "LeftAlt",
        "Shift_L" => "LeftShift",
        "Control_L" => "LeftControl",
        { Length: 1 } digit when char.IsAsciiDigit(digit[0]) => "D" + digit,
        { Length: 1 } letter => letter.ToUpperInvariant(),
        _ => xdotoolKey,
    };

    /// <summary>Closes the window as its close button would.</summary>
    public void Close() => WindowCloser.RequestClose(x.Display, WindowId());

    /// <summary>What the X server shows of the window now.</summary>
    public SKBitmap Grab(string name)
    {
        var path = Path.Combine(DataDir, name + ".png");
        x.Run("import", "-window", WindowId(), path);
        return SKBitmap.Decode(path) ?? throw new InvalidOperationException($"{path} is no picture.");
    }

    /// <summary>
    /// Screenshots until one shows what <paramref name="shows"/> looks for, and returns it; <paramref name="what"/>
    /// names it when none does.
    /// </summary>
    public SKBitmap GrabWhen(string name, Func<SKBitmap, bool> shows, string what, int seconds = 30)
    {
        SKBitmap? shot = null;
        var taken = 0;
        WaitUntil(() =>
        {
            shot?.Dispose();
            shot = Grab($"{name}-{taken++}");
            return shows(shot);
        }, $"The window never showed {what}", seconds);
        return shot!;
    }

    /// <summary>Waits until a screenshot shows what <paramref name="shows"/> looks for (named by <paramref name="what"/>).</summary>
    public void WaitToSee(string name, Func<SKBitmap, bool> shows, string what, int seconds = 30)
    {
        using var shot = GrabWhen(name, shows, what, seconds);
    }

    /// <summary>Waits until <paramref name="area"/> of the window has stopped changing.</summary>
    public void WaitForStill(string name, SKRectI area, int seconds = 30)
    {
        using var shot = GrabSettled(name, area, seconds);
    }

    /// <summary>
    /// A screenshot once <paramref name="area"/> has stopped changing: two in a row agree there, to within the
    /// last steps of a fade (a fade's end is often when what faded in starts to take clicks).
    /// </summary>
    public SKBitmap GrabSettled(string name, SKRectI area, int seconds = 30)
    {
        SKBitmap? previous = null;
        try
        {
            return GrabWhen(name, shot =>
            {
                var settled = previous != null && Pixels.Differing(previous, shot, area, StillTolerance) < 0.002f;
                previous?.Dispose();
                previous = settled ? null : shot.Copy();
                return settled;
            }, $"{name}: a still picture in {area}", seconds);
        }
        finally
        {
            previous?.Dispose();
        }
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
