using System.Diagnostics;
using Starhelm.App;
using Starhelm.Engine.Assets;
using Starhelm.Engine.Core;
using Starhelm.Engine.Scenes;
using Starhelm.Engine.Services;
using Starhelm.Engine.Storage;
using Starhelm.Menu;
using Starhelm.Rules;
using Starhelm.Services;
using Starhelm.Timeline;
using EngineCore = Starhelm.Engine.Engine;

namespace Starhelm.Tools.Simulate;

/// <summary>
/// Plays the game headless with the automatic player on a simulated clock, as fast as the machine allows, and
/// gathers what happened into a report. A long run is cut into missions of a fixed number of captains, each on its
/// own seed, so the result is the same whether the missions run here one after the other or in worker processes.
/// </summary>
public sealed class Simulation
{
    private readonly SimulationOptions options;

    public Simulation(SimulationOptions options) => this.options = options;

    /// <summary>The missions this run is made of: (seed, captains), in order.</summary>
    public IReadOnlyList<(int? Seed, int? Captains)> Shards()
    {
        if (options.DataDir != null || options.Years != null || options.MissionCaptains is not > 0)
            return [(options.Seed, options.Captains)];
        var total = options.Captains ?? 100;
        var size = options.MissionCaptains.Value;
        var shards = new List<(int?, int?)>();
        for (var i = 0; i * size < total; i++)
            shards.Add((MissionSeed(options.Seed, i), Math.Min(size, total - i * size)));
        return shards;
    }

    /// <summary>Seeds of the missions follow from the run's seed; an unseeded run leaves them unseeded.</summary>
    public static int? MissionSeed(int? seed, int index) => seed is { } s ? unchecked(s * 1000 + index) : null;

    /// <summary>Runs every mission here, one after the other; <paramref name="progress"/> gets the fraction done now and then.</summary>
    public SimulationReport Run(Action<double>? progress = null)
    {
        var shards = Shards();
        var records = new List<MissionRecord>();
        for (var i = 0; i < shards.Count; i++)
        {
            var index = i;
            records.Add(PlayMission(shards[i].Seed, shards[i].Captains, fresh: i > 0,
                progress == null ? null : f => progress((index + f) / shards.Count)));
        }
        return SimulationReport.Build(records, ContentFacts.FromAssets(options.AssetsDir), options.Careful);
    }

    /// <summary>Plays one mission and returns its raw tallies.</summary>
    public MissionRecord PlayMission(int? seed, int? captains, bool fresh, Action<double>? progress = null)
    {
        // The report goes to standard output; the game's own log lines are gathered for it instead.
        var log = new CountingLogSink();
        var previousSinks = Log.GetSinks();
        var previousDebug = Log.IsDebugBuild;
        Log.SetSinks(log);
        Log.IsDebugBuild = false;
        try
        {
            if (fresh)
                GameStateReset.ForTests();
            return Play(seed, captains, log, progress);
        }
        finally
        {
            Log.SetSinks(previousSinks);
            Log.IsDebugBuild = previousDebug;
        }
    }

    private MissionRecord Play(int? seed, int? captains, CountingLogSink log, Action<double>? progress)
    {
        var store = options.DataDir == null
            ? KeyValueStore.InMemory()
            : KeyValueStore.OpenFile(DataFolder.StorePath(DataFolder.Resolve(options.DataDir)));
        Platform.Store = store;
        Platform.Assets = new AssetLoader(options.AssetsDir);
        Platform.Random = seed is { } value ? new RandomSource(value) : new RandomSource();
        Analytics.Service = new NullAnalyticsService();
        GameController.LoadSavedGame();

        var engine = new EngineCore();
        PlatformContext.Current.Engine = engine;
        IAPlayer? player = null;
        var startYear = GameController.TotalTime;
        var startCaptain = Math.Max(1, GameController.CaptainNumber);
        var timelineStart = TimelineScreen.TimelineHistory.Count;
        var record = new MissionRecord { Seed = seed };
        var recorder = new MissionRecorder(record, startYear);
        engine.RegisterScene("Game", scene =>
        {
            new SceneObject("GameController", scene).AddComponent<GameController>();
            player = new SceneObject("IAPlayer", scene).AddComponent<IAPlayer>(p =>
            {
                var byCaptains = captains != null || options.Years == null;
                // The player stops at the death that makes the captain number reach its target, so ask for one
                // more to play exactly that many lives from here.
                var target = byCaptains ? startCaptain + (captains ?? 100) : options.Years!.Value;
                p.Configure(cardsPerSecond: 1000, target, byCaptains ? IAPlayer.PlayTimeType.Captains : IAPlayer.PlayTimeType.Years,
                    options.IgnoreRarity, options.AvoidNextCard, options.Balance, options.Careful);
                p.OnAnswer += recorder.Answered;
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
        recorder.Finish(player!, watch.Elapsed, TimelineScreen.TimelineHistory.Skip(timelineStart).ToList(), PlanetSelectionScreen.LocationsUnlocked, log.Counts);
        store.Dispose();
        return record;
    }

    private static double Fraction(IAPlayer player, int startYear, int startCaptain) => player.playTimeType == IAPlayer.PlayTimeType.Captains
        ? (GameController.CaptainNumber - startCaptain) / (double)Math.Max(1, player.timeToPlay - startCaptain)
        : (GameController.TotalTime - startYear) / (double)Math.Max(1, player.timeToPlay);
}
