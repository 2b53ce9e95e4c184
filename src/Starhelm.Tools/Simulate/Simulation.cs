using System.Diagnostics;
using Starhelm.App;
using Starhelm.Content;
using Starhelm.Engine.Assets;
using Starhelm.Engine.Core;
using Starhelm.Engine.Scenes;
using Starhelm.Engine.Services;
using Starhelm.Engine.Storage;
using Starhelm.Menu;
using Starhelm.Rules;
using Starhelm.Timeline;
using EngineCore = Starhelm.Engine.Engine;

namespace Starhelm.Tools.Simulate;

/// <summary>
/// Plays the game headless with the automatic player on a simulated clock, as fast as the machine allows, and
/// gathers what happened into a report.
/// </summary>
public sealed class Simulation
{
    private readonly SimulationOptions options;

    public Simulation(SimulationOptions options) => this.options = options;

    /// <summary>Runs to the end; <paramref name="progress"/> gets the fraction done now and then.</summary>
    public SimulationReport Run(Action<double>? progress = null)
    {
        // The report goes to standard output; the game's own log lines are gathered for it instead.
        var log = new CountingLogSink();
        var previousSinks = Log.GetSinks();
        var previousDebug = Log.IsDebugBuild;
        Log.SetSinks(log);
        Log.IsDebugBuild = false;
        try
        {
            return Play(log, progress);
        }
        finally
        {
            Log.SetSinks(previousSinks);
            Log.IsDebugBuild = previousDebug;
        }
    }

    private SimulationReport Play(CountingLogSink log, Action<double>? progress)
    {
        var store = options.DataDir == null
            ? KeyValueStore.InMemory()
            : KeyValueStore.OpenFile(DataFolder.StorePath(DataFolder.Resolve(options.DataDir)));
        Platform.Store = store;
        Platform.Assets = new AssetLoader(options.AssetsDir);
        Platform.Random = options.Seed is { } seed ? new RandomSource(seed) : new RandomSource();
        Analytics.Service = new NullAnalyticsService();
        GameController.LoadSavedGame();

        var engine = new EngineCore();
        IAPlayer? player = null;
        var startYear = GameController.TotalTime;
        var startCaptain = Math.Max(1, GameController.CaptainNumber);
        var timelineStart = TimelineScreen.TimelineHistory.Count;
        engine.RegisterScene("Game", scene =>
        {
            new SceneObject("GameController", scene).AddComponent<GameController>();
            player = new SceneObject("IAPlayer", scene).AddComponent<IAPlayer>(p =>
            {
                var captains = options.Captains;
                var byCaptains = captains != null || options.Years == null;
                // The player stops at the death that makes the captain number reach its target, so ask for one
                // more to play exactly that many lives from here.
                var target = byCaptains ? startCaptain + (captains ?? 100) : options.Years!.Value;
                p.Configure(cardsPerSecond: 1000, target, byCaptains ? IAPlayer.PlayTimeType.Captains : IAPlayer.PlayTimeType.Years,
                    options.IgnoreRarity, options.AvoidNextCard, options.Balance, options.Careful);
            });
        });

        var watch = Stopwatch.StartNew();
        engine.LoadScene("Game");
        var frames = 0L;
        while (player is { Finished: false })
        {
            engine.Step(options.FrameTime);
            frames++;
            if (progress != null && frames % 500 == 0)
                progress(Fraction(player, startYear, startCaptain));
            if (frames > 50_000_000)
                throw new InvalidOperationException("The simulation made no progress.");
        }
        watch.Stop();
        progress?.Invoke(1.0);
        store.Save();
        var report = SimulationReport.Build(player!, watch.Elapsed, GameController.CardsDeck,
            TimelineScreen.TimelineHistory.Skip(timelineStart).ToList(), PlanetSelectionScreen.LocationsUnlocked, log.Counts);
        store.Dispose();
        return report;
    }

    private double Fraction(IAPlayer player, int startYear, int startCaptain) => player.playTimeType == IAPlayer.PlayTimeType.Captains
        ? (GameController.CaptainNumber - startCaptain) / (double)Math.Max(1, player.timeToPlay - startCaptain)
        : (GameController.TotalTime - startYear) / (double)Math.Max(1, player.timeToPlay);
}
