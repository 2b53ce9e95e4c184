using System.Globalization;

namespace Starhelm.Bench;

/// <summary>
/// The real game in its window from a fresh save, started the player's way (the start screen, a click on its
/// start control, the ship intro), then playing by itself at a fast pace (the app's --autoplay) for a minute:
/// the peak working set the kernel recorded for it (VmHWM in /proc/PID/status).
/// </summary>
public sealed class MemoryBenchmark : IBenchmark
{
    private const double GoalMb = 250;
    private const int CardsPerSecond = 20;
    private static readonly TimeSpan PlayTime = TimeSpan.FromSeconds(60);

    public string Name => "Memory";

    public string Description => $"peak working set of the game in its window, playing by itself at {CardsPerSecond} cards a second for {PlayTime.TotalSeconds:0} s";

    private static string Goal => string.Create(CultureInfo.InvariantCulture, $"peak working set at most {GoalMb:0} MB");

    public BenchResult Run()
    {
        if (BenchDisplay.Missing() is { } why)
            return new BenchResult("not run", Goal, BenchOutcome.Missed, "the window cannot be opened: " + why);
        using var display = BenchDisplay.Open();
        var folder = BenchWorld.TempFolder("memory");
        try
        {
            long peak;
            long resident;
            long glDriver;
            var samples = new List<long>();
            using (var game = DesktopGame.Start(display, folder, "--seed", "1", "--autoplay",
                       "--autoplay-cps", CardsPerSecond.ToString(CultureInfo.InvariantCulture)))
            {
                game.WaitFor(@"First frame of scene ""Start"" drawn", TimeSpan.FromSeconds(60));
                game.PressStart();
                game.WaitFor(@"First frame of scene ""Game"" drawn", TimeSpan.FromSeconds(60));
                var until = DateTime.UtcNow + PlayTime;
                while (DateTime.UtcNow < until && !game.HasExited)
                {
                    Thread.Sleep(1000);
                    samples.Add(game.Status("VmRSS"));
                }
                if (game.HasExited)
                    return new BenchResult("the game ended early", Goal, BenchOutcome.Missed, game.Tail());
                peak = game.Status("VmHWM");
                resident = game.Status("VmRSS");
                // Under Xvfb the GL driver is Mesa's software one, which brings a compiler of its own.
                glDriver = game.ResidentIn("libLLVM", "_dri.so", "libgallium");
            }
            var cards = CardsPlayed(folder);
            var quarter = samples.Count / 4;
            var afterWarmUp = quarter > 0 ? samples[quarter] : resident;
            var figure = string.Create(CultureInfo.InvariantCulture,
                $"peak working set {Mb(peak):0.0} MB; resident {Mb(afterWarmUp):0.0} MB after {quarter} s, {Mb(resident):0.0} MB at the end, of which {Mb(glDriver):0.0} MB the GL driver's code; {cards} cards answered in {PlayTime.TotalSeconds:0} s");
            // A game that answered nothing measured nothing.
            var met = peak > 0 && cards > 0 && Mb(peak) <= GoalMb;
            return new BenchResult(figure, Goal, met ? BenchOutcome.Met : BenchOutcome.Missed, cards > 0 ? null : "the automatic player answered no card");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static double Mb(long bytes) => bytes / 1048576.0;

    // The game records each answer as a "cardPlayed" analytics event.
    private static int CardsPlayed(string folder)
    {
        var path = Path.Combine(folder, "analytics.jsonl");
        if (!File.Exists(path))
            return 0;
        return File.ReadLines(path).Count(line => line.Contains("\"name\":\"cardPlayed\"", StringComparison.Ordinal));
    }
}
