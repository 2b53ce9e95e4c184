using System.Globalization;
using Starhelm.Engine.Core;
using Starhelm.Engine.Storage;

namespace Starhelm.Bench;

/// <summary>
/// The published Release game (ReadyToRun) in a real window under X: from process start to the start screen's
/// first presented frame with a fresh save, and from a click on the start control to the first presented frame
/// that draws the first card with its face pictures ready, for a player who has seen the intro (a fresh save
/// plays the ship intro first, which is a scene of its own).
/// </summary>
public sealed class StartBenchmark : IWindowBenchmark
{
    private const int Runs = 7;
    private const double FirstFrameGoalMs = 500;

    // The start screen's exit (SystemInitialization.effectOutDelay), the game screen's fade-in that the first card
    // waits for before it flips (the HUD's animationTime), and what building the scene may add to them.
    private const double ExitAnimationMs = 2000;
    private const double HudFadeInMs = 350;
    private const double SceneFramesMs = 100;
    private const double CardGoalMs = ExitAnimationMs + HudFadeInMs + SceneFramesMs;

    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    public string Name => "Start";

    public string Description => "process start to the start screen's first frame (fresh save); start control to the first frame showing the first card with its pictures";

    private static string Goal => string.Create(CultureInfo.InvariantCulture,
        $"first frame median at most {FirstFrameGoalMs:0} ms; start control to the first card median at most {CardGoalMs:0} ms (the {ExitAnimationMs / 1000:0} s exit, the {HudFadeInMs / 1000:0.00} s fade-in and {SceneFramesMs / 1000:0.0} s for the scene's first frames)");

    public BenchResult Run()
    {
        if (BenchDisplay.Missing() is { } why)
            return new BenchResult("not run", Goal, BenchOutcome.Missed, "the window cannot be opened: " + why);
        using var display = BenchDisplay.Open();
        var firstFrames = new List<double>();
        var toCard = new List<double>();
        var returningFrames = new List<double>();
        var seen = BenchWorld.TempFolder("start-seen");
        try
        {
            MakeReturningSave(seen);
            for (var run = 0; run < Runs; run++)
            {
                var fresh = BenchWorld.TempFolder("start-fresh");
                try
                {
                    using var game = DesktopGame.Start(display, fresh);
                    firstFrames.Add(FirstFrame(game));
                }
                finally
                {
                    Directory.Delete(fresh, recursive: true);
                }

                var returning = BenchWorld.TempFolder("start-returning");
                try
                {
                    foreach (var file in Directory.GetFiles(seen))
                        File.Copy(file, Path.Combine(returning, Path.GetFileName(file)));
                    using var game = DesktopGame.Start(display, returning);
                    returningFrames.Add(FirstFrame(game));
                    toCard.Add(StartToFirstCard(game));
                }
                finally
                {
                    Directory.Delete(returning, recursive: true);
                }
            }
        }
        finally
        {
            Directory.Delete(seen, recursive: true);
        }
        var frameMedian = Median(firstFrames);
        var cardMedian = Median(toCard);
        var figure = string.Create(CultureInfo.InvariantCulture,
            $"first frame median {frameMedian:0} ms ({List(firstFrames)}; with a save: {List(returningFrames)}); start control to the first card median {cardMedian:0} ms ({List(toCard)})");
        var met = frameMedian <= FirstFrameGoalMs && cardMedian <= CardGoalMs;
        return new BenchResult(figure, Goal, met ? BenchOutcome.Met : BenchOutcome.Missed);
    }

    // The game's own count from process start, as its log line gives it.
    private static double FirstFrame(DesktopGame game)
    {
        var (match, _) = game.WaitFor(@"First frame of scene ""Start"" drawn, (\d+) ms after the process started", Patience);
        return double.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture);
    }

    // Both lines come through the same pipe, so the way between their arrivals is the game's own.
    private static double StartToFirstCard(DesktopGame game)
    {
        var pressed = game.PressStart();
        var shown = game.WaitFor("First card shown", Patience).At;
        return (shown - pressed).TotalMilliseconds;
    }

    /// <summary>A save of the real game played headless past the ship intro to its first card.</summary>
    private static void MakeReturningSave(string folder)
    {
        using var store = KeyValueStore.OpenFile(DataFolder.StorePath(folder));
        FrameBenchmark.StartGame(store);
        store.Save();
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted.Count == 0 ? double.NaN : sorted[sorted.Count / 2];
    }

    private static string List(List<double> values) => string.Join(", ", values.Select(v => v.ToString("0", CultureInfo.InvariantCulture))) + " ms";
}
