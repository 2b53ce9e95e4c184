using System.Globalization;
using System.Text.RegularExpressions;

namespace Starhelm.Bench;

/// <summary>
/// The published game in its window from a fresh save, started the player's way (the start screen, a click on
/// its start control, the ship intro), then playing by itself at a fast pace (the app's --autoplay) for a few
/// minutes (30 with `--long`), with a trip through the menu half-way: the peak working set the kernel recorded
/// for it (VmHWM in /proc/PID/status), the GL driver's share of the resident memory, and where the game's own
/// large blocks go (textures, glyph atlases, decoded sound, managed heap) as the game reports them.
/// </summary>
public sealed partial class MemoryBenchmark : IWindowBenchmark
{
    /// <summary>Set (to anything) by the `--long` option: the play lasts <see cref="LongPlayTime"/>.</summary>
    public const string LongVariable = "STARHELM_BENCH_LONG";

    private const double GoalMb = 200;
    private const int CardsPerSecond = 20;
    private static readonly TimeSpan PlayTime = TimeSpan.FromMinutes(3);
    private static readonly TimeSpan LongPlayTime = TimeSpan.FromMinutes(30);

    private static TimeSpan Play => Environment.GetEnvironmentVariable(LongVariable) is { Length: > 0 } ? LongPlayTime : PlayTime;

    public string Name => "Memory";

    public string Description => $"peak working set of the game in its window, playing by itself at {CardsPerSecond} cards a second for {PlayTime.TotalMinutes:0} minutes ({LongPlayTime.TotalMinutes:0} with --long), through the menu half-way";

    private static string Goal => string.Create(CultureInfo.InvariantCulture, $"peak working set at most {GoalMb:0} MB (the GL driver's share included)");

    [GeneratedRegex(@"Memory in use: textures ([\d.]+) MB, glyph atlases ([\d.]+) MB, audio buffers ([\d.]+) MB, managed heap ([\d.]+) MB \(committed ([\d.]+) MB\), native heap ([\d.]+) MB")]
    private static partial Regex MemoryLine();

    public BenchResult Run()
    {
        if (BenchDisplay.Missing() is { } why)
            return new BenchResult("not run", Goal, BenchOutcome.Missed, "the window cannot be opened: " + why);
        using var display = BenchDisplay.Open();
        var folder = BenchWorld.TempFolder("memory");
        var play = Play;
        try
        {
            long peak;
            long resident;
            var largest = new Sample(default, null);
            var lastSample = TimeSpan.Zero;
            bool menuVisited;
            string? tripProblem;
            List<string> reports;
            List<string> places;
            using (var game = DesktopGame.Start(display, folder, Path.Combine(folder, "frames.txt"), "--seed", "1", "--autoplay",
                       "--autoplay-cps", CardsPerSecond.ToString(CultureInfo.InvariantCulture)))
            {
                game.PressStart();
                var (_, gameAt) = game.WaitFor(@"First frame of scene ""Game"" drawn", TimeSpan.FromSeconds(60));
                var half = gameAt + play / 2;
                while (game.Elapsed < half && !game.HasExited)
                {
                    Thread.Sleep(250);
                    largest = Larger(largest, game, ref lastSample);
                }
                menuVisited = MenuTrip.Take(game, out tripProblem);
                var until = gameAt + play;
                while (game.Elapsed < until && !game.HasExited)
                {
                    Thread.Sleep(250);
                    largest = Larger(largest, game, ref lastSample);
                }
                if (game.HasExited)
                    return new BenchResult("the game ended early", Goal, BenchOutcome.Missed, game.Tail());
                peak = game.Status("VmHWM");
                resident = game.Status("VmRSS");
                reports = game.Lines("Memory in use");
                places = game.Lines(@"\[Game\] Scene built");
            }
            var analytics = WindowBenchmark.Analytics(folder);
            var cards = WindowBenchmark.Count(analytics, "\"name\":\"cardPlayed\"");
            var figure = string.Create(CultureInfo.InvariantCulture,
                $"peak working set {Mb(peak):0.0} MB; resident {Mb(resident):0.0} MB at the end, {Parts(largest)}; at most {Largest(reports)}; {cards} cards answered in {play.TotalMinutes:0} min, the game scene built {places.Count} times, menu {(menuVisited ? "visited" : $"NOT reached: {tripProblem}")}");
            // A game that answered nothing measured nothing.
            var met = peak > 0 && cards > 0 && menuVisited && Mb(peak) <= GoalMb;
            return new BenchResult(figure, Goal, met ? BenchOutcome.Met : BenchOutcome.Missed, cards > 0 ? null : "the automatic player answered no card");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    // A resident set by kind and the game's memory report last logged before it.
    private sealed record Sample(ResidentSet Set, string? Report);

    // The resident set by kind once a second (reading smaps walks the game's page tables): the largest sampled.
    private static Sample Larger(Sample largest, DesktopGame game, ref TimeSpan lastSample)
    {
        if (game.Elapsed - lastSample < TimeSpan.FromSeconds(1))
            return largest;
        lastSample = game.Elapsed;
        var now = game.Resident();
        return now.Resident > largest.Set.Resident ? new Sample(now, game.Lines("Memory in use").LastOrDefault()) : largest;
    }

    // The anonymous remainder is what neither heap accounts for: the runtime's and the libraries' own, thread
    // stacks, the driver's compiled shaders.
    private static string Parts(Sample sample)
    {
        var set = sample.Set;
        var text = string.Create(CultureInfo.InvariantCulture,
            $"the largest resident set sampled {Mb(set.Resident):0.0} MB, by kind: the GL driver's code {Mb(set.GlDriver):0.0} MB, other mapped files {Mb(set.OtherFiles):0.0} MB, shared {Mb(set.Shared):0.0} MB, anonymous {Mb(set.Anonymous):0.0} MB");
        if (sample.Report != null && MemoryLine().Match(sample.Report) is { Success: true } m)
        {
            var committed = double.Parse(m.Groups[5].Value, CultureInfo.InvariantCulture);
            var native = double.Parse(m.Groups[6].Value, CultureInfo.InvariantCulture);
            text += string.Create(CultureInfo.InvariantCulture,
                $" (managed heap committed {committed:0.0} MB, native heap {native:0.0} MB, the rest {Mb(set.Anonymous) - committed - native:0.0} MB)");
        }
        return text;
    }

    // The largest of each block the game reported over the play.
    private static string Largest(List<string> reports)
    {
        var most = new double[6];
        foreach (var line in reports)
        {
            var m = MemoryLine().Match(line);
            if (!m.Success)
                continue;
            for (var i = 0; i < most.Length; i++)
                most[i] = Math.Max(most[i], double.Parse(m.Groups[i + 1].Value, CultureInfo.InvariantCulture));
        }
        return string.Create(CultureInfo.InvariantCulture,
            $"textures {most[0]:0.0} MB, glyph atlases {most[1]:0.0} MB, audio buffers {most[2]:0.0} MB, managed heap {most[3]:0.0} MB (committed {most[4]:0.0} MB), native heap in use {most[5]:0.0} MB");
    }

    private static double Mb(long bytes) => bytes / 1048576.0;
}
