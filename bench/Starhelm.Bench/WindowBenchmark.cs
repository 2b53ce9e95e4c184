using System.Diagnostics;
using System.Globalization;
using Starhelm.WindowSupport;

namespace Starhelm.Bench;

/// <summary>
/// The published game in its window from a fresh save, started the player's way (the start screen, a click on
/// its start control, the ship intro), then playing by itself for a minute with a fixed seed: card answers, a
/// death and its timeline popup, and a trip through the menu that the benchmark drives with real clicks. The
/// game writes each presented frame's work (update, draw and the present call, without the frame limiter's
/// sleep) and the time since the previous present; a frame presented more than 1.5 frames after the one before
/// is dropped. A scene's first second is allowed its loading; after it, no frame may be dropped.
/// </summary>
public sealed class WindowBenchmark : IWindowBenchmark
{
    private const int Seed = 7;
    private const int CardsPerSecond = 4;
    private const double TargetMs = 1000.0 / 60;
    private const double DroppedOverMs = TargetMs * 1.5;
    private static readonly TimeSpan PlayTime = TimeSpan.FromSeconds(60);
    private static readonly TimeSpan MenuAfter = TimeSpan.FromSeconds(30);
    private static readonly TimeSpan IdleTime = TimeSpan.FromSeconds(6);
    private const double IdleGoalShare = 0.05;

    public string Name => "Window";

    public string Description => $"frame work time and dropped frames in the window: 60 s of autoplay (seed {Seed}, {CardsPerSecond} cards a second) with a death, the timeline popup and a trip through the menu; then the processor time of the game minimised";

    private static string Goal => string.Create(CultureInfo.InvariantCulture,
        $"work time p99 under {TargetMs:0.0} ms; no dropped frame (present interval over {DroppedOverMs:0.0} ms) after each scene's first second; minimised under {IdleGoalShare * 100:0} % of a core");

    public BenchResult Run()
    {
        if (BenchDisplay.Missing() is { } why)
            return new BenchResult("not run", Goal, BenchOutcome.Missed, "the window cannot be opened: " + why);
        using var display = BenchDisplay.Open();
        var folder = BenchWorld.TempFolder("window");
        var framesFile = Path.Combine(folder, "frames.txt");
        try
        {
            bool menuVisited;
            double? idle;
            string? idleNote;
            using (var game = DesktopGame.Start(display, folder, framesFile, "--seed", Seed.ToString(CultureInfo.InvariantCulture),
                       "--autoplay", "--autoplay-cps", CardsPerSecond.ToString(CultureInfo.InvariantCulture)))
            {
                game.PressStart();
                var (_, gameAt) = game.WaitFor(@"First frame of scene ""Game"" drawn", TimeSpan.FromSeconds(60));
                var until = gameAt + PlayTime;
                SleepUntil(game, gameAt + MenuAfter);
                menuVisited = TripThroughTheMenu(game);
                SleepUntil(game, until);
                if (game.HasExited)
                    return new BenchResult("the game ended early", Goal, BenchOutcome.Missed, game.Tail());
                idle = MinimisedShare(display, game, out idleNote);
            }
            var analytics = Analytics(folder);
            // Each death is followed by its popup and then the timeline popup, which the automatic player closes.
            var deaths = Count(analytics, "\"name\":\"captainDead\"");
            return Report(ReadFrames(framesFile), menuVisited, deaths, Count(analytics, "\"name\":\"cardPlayed\""), idle, idleNote);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// The share of one core the game uses while minimised, measured over <see cref="IdleTime"/> once it has
    /// settled; null, with the reason, when the window cannot be minimised. Minimising needs a window manager:
    /// openbox is started on the display for it (where one already runs, it gives way at once).
    /// </summary>
    internal static double? MinimisedShare(XDisplay display, DesktopGame game, out string? why)
    {
        why = null;
        var path = XTool.Which("openbox");
        if (path == null)
        {
            why = "openbox is not installed (the openbox package): the window cannot be minimised";
            return null;
        }
        var info = new ProcessStartInfo(path) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        info.ArgumentList.Add("--sm-disable");
        info.Environment["DISPLAY"] = display.Name;
        using var manager = Process.Start(info)!;
        manager.OutputDataReceived += (_, _) => { };
        manager.ErrorDataReceived += (_, _) => { };
        manager.BeginOutputReadLine();
        manager.BeginErrorReadLine();
        try
        {
            // A request made before the window manager has taken the window in is lost: asked again until the
            // game says it is minimised.
            var minimisedAt = game.Count("Window minimised");
            for (var ask = 0; game.Count("Window minimised") == minimisedAt; ask++)
            {
                var minimised = display.Run("xdotool", "windowminimize", game.Window());
                if (!minimised.Succeeded || ask == 10)
                {
                    why = "the window could not be minimised: " + (minimised.Succeeded ? "the game never said so" : minimised.Error);
                    return null;
                }
                WaitForCount(game, "Window minimised", minimisedAt + 1, TimeSpan.FromSeconds(2));
            }
            // The music's fade is over before the measure (without a sound device there is none to wait for).
            if (game.Count("Sound output confirmed") > 0)
                WaitForCount(game, "Music: paused while the player is away", 1, TimeSpan.FromSeconds(5));
            var before = game.ProcessorTime;
            var clock = Stopwatch.StartNew();
            Thread.Sleep(IdleTime);
            var used = game.ProcessorTime - before;
            return used.TotalSeconds / clock.Elapsed.TotalSeconds;
        }
        finally
        {
            if (!manager.HasExited)
            {
                manager.Kill();
                manager.WaitForExit(5000);
            }
        }
    }

    private static void SleepUntil(DesktopGame game, TimeSpan at)
    {
        while (game.Elapsed < at && !game.HasExited)
            Thread.Sleep(100);
    }

    /// <summary>
    /// The game screen's menu control, then the planet button that goes on with the mission (540×960 window):
    /// true when the game scene was built again after the menu.
    /// </summary>
    internal static bool TripThroughTheMenu(DesktopGame game) => MenuTrip.Take(game, out _);

    private static bool WaitForCount(DesktopGame game, string pattern, int count, TimeSpan timeout)
    {
        var until = game.Elapsed + timeout;
        while (game.Elapsed < until && !game.HasExited)
        {
            if (game.Count(pattern) >= count)
                return true;
            Thread.Sleep(50);
        }
        return false;
    }

    internal static string Analytics(string folder)
    {
        var path = Path.Combine(folder, "analytics.jsonl");
        return File.Exists(path) ? File.ReadAllText(path) : "";
    }

    internal static int Count(string text, string part)
    {
        var count = 0;
        for (var at = text.IndexOf(part, StringComparison.Ordinal); at >= 0; at = text.IndexOf(part, at + part.Length, StringComparison.Ordinal))
            count++;
        return count;
    }

    private sealed record Frame(double InSceneMs, double WorkMs, double IntervalMs, string Scene);

    private static List<Frame> ReadFrames(string path)
    {
        var frames = new List<Frame>();
        if (!File.Exists(path))
            return frames;
        // The game may be killed in the middle of a line.
        foreach (var line in File.ReadLines(path))
        {
            var parts = line.Split(' ');
            if (parts.Length >= 4
                && double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var inScene)
                && double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var work)
                && double.TryParse(parts[2], NumberStyles.Float, CultureInfo.InvariantCulture, out var interval))
            {
                frames.Add(new Frame(inScene, work, interval, parts[3]));
            }
        }
        return frames;
    }

    private static BenchResult Report(List<Frame> frames, bool menuVisited, int deaths, int cards, double? idle, string? idleNote)
    {
        if (frames.Count == 0)
            return new BenchResult("no frame was recorded", Goal, BenchOutcome.Missed);
        var work = frames.Select(f => f.WorkMs).Order().ToList();
        var settled = frames.Where(f => f.InSceneMs >= 1000).ToList();
        var dropped = settled.Where(f => f.IntervalMs > DroppedOverMs).ToList();
        var droppedAll = frames.Count(f => f.IntervalMs > DroppedOverMs);
        var p99 = Percentile(work, 0.99);
        var scenes = string.Join(", ", frames.Select(f => f.Scene).Distinct());
        var worst = dropped.OrderByDescending(f => f.IntervalMs).Take(5)
            .Select(f => string.Create(CultureInfo.InvariantCulture, $"{f.IntervalMs:0} ms in {f.Scene} at {f.InSceneMs / 1000:0.0} s"));
        var figure = string.Create(CultureInfo.InvariantCulture,
            $"{frames.Count} frames ({scenes}); work median {Percentile(work, 0.5):0.00} ms, p99 {p99:0.00} ms, max {work[^1]:0.0} ms; dropped {dropped.Count} after the scenes' first second ({droppedAll} in all); {cards} cards answered, {deaths} death(s) with their timeline popups, menu {(menuVisited ? "visited" : "NOT reached")}");
        figure += idle is { } share
            ? string.Create(CultureInfo.InvariantCulture, $"; minimised {share * 100:0.0} % of a core")
            : "; minimised NOT measured";
        var notes = new List<string>();
        if (dropped.Count > 0)
            notes.Add("longest dropped: " + string.Join("; ", worst));
        if (idleNote != null)
            notes.Add(idleNote);
        var note = notes.Count > 0 ? string.Join("; ", notes) : null;
        var met = p99 < TargetMs && dropped.Count == 0 && menuVisited && cards > 0 && deaths > 0 && idle < IdleGoalShare;
        return new BenchResult(figure, Goal, met ? BenchOutcome.Met : BenchOutcome.Missed, note);
    }

    private static double Percentile(List<double> sorted, double share) =>
        sorted[Math.Clamp((int)Math.Ceiling(share * sorted.Count) - 1, 0, sorted.Count - 1)];
}
