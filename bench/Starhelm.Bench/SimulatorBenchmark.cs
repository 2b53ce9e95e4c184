/*
 * Plays one fixed list of shards twice through the worker pool, first with a single worker and
 * then with one worker per logical processor, and compares the wall times. The single-worker pass
 * gives the cards per second, and the ratio of the two times gives the speed-up. Both passes must
 * answer the same number of cards, otherwise the times would not describe equal work and the run
 * throws. The workers run a separately built tool assembly, which has to exist beforehand.
 */
using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using Starhelm.Tools.Simulate;

namespace Starhelm.Bench;

/// <summary>
/// The simulator as `simulate` runs it: fixed shards of missions in worker processes. Answered cards per second of
/// one worker (per core), and how much faster every core together plays the same shards.
/// </summary>
public sealed class SimulatorBenchmark : IBenchmark
{
    private const double GoalCardsPerSecondPerCore = 2500;
    private const double GoalScalingPerCore = 0.8;
    private const int Missions = 60;
    private const int CaptainsPerMission = 25;

    public string Name => "Simulator";

    public string Description =>
        $"simulate --captains {Missions * CaptainsPerMission} --seed 1 in {Missions} missions: cards per second on one worker, and the speed-up on every core";

    public BenchResult Run()
    {
        // Looked up first, so a tool that was not built stops the run before any shard is played.
        var tool = ToolAssembly();
        var options = new SimulationOptions { Captains = Missions * CaptainsPerMission, Seed = 1, MissionCaptains = CaptainsPerMission, AssetsDir = BenchWorld.AssetsDir };
        var shards = new Simulation(options).Shards();
        var cores = Environment.ProcessorCount;

        var (oneCards, oneSeconds) = Play(options, shards, 1, tool);
        var (allCards, allSeconds) = Play(options, shards, cores, tool);
        if (oneCards != allCards)
            throw new InvalidOperationException($"The shards played {oneCards} cards on one worker and {allCards} on {cores}: the result must not depend on the cores.");
        var perCore = oneCards / oneSeconds;
        var speedUp = oneSeconds / allSeconds;
        // Fewer shards than cores cannot use them all; the goal is what the shards allow.
        var usable = Math.Min(cores, shards.Count);
        var figure = string.Create(CultureInfo.InvariantCulture,
            $"{perCore:0} answered cards per second per core ({oneCards} cards, {oneSeconds:0.0} s on one worker, worker start included); {speedUp:0.0}× on {cores} cores ({allSeconds:0.0} s)");
        var goal = string.Create(CultureInfo.InvariantCulture, $"at least {GoalCardsPerSecondPerCore:0} cards per second per core and {GoalScalingPerCore} × {usable} = {GoalScalingPerCore * usable:0.0}× on every core");
        // Both goals must hold. With 8 cores and at least 8 shards the speed-up has to reach 0.8 ×
        // 8 = 6.4; with 96 cores but only 60 shards it is 0.8 × 60 = 48.
        var met = perCore >= GoalCardsPerSecondPerCore && speedUp >= GoalScalingPerCore * usable;
        return new BenchResult(figure, goal, met ? BenchOutcome.Met : BenchOutcome.Missed);
    }

    private static (int Cards, double Seconds) Play(SimulationOptions options, IReadOnlyList<(int? Seed, int? Captains)> shards, int workers, string tool)
    {
        // The clock covers the whole pool call, so starting the workers lowers the cards per
        // second, more noticeably the shorter the play is.
        var watch = Stopwatch.StartNew();
        var records = WorkerPool.Play(options, shards, workers, toolAssembly: tool);
        watch.Stop();
        return (records.Sum(r => r.AnsweredCards), watch.Elapsed.TotalSeconds);
    }

    // The tool built beside the bench, in the same configuration.
    private static string ToolAssembly()
    {
        // The bench's own build configuration picks the tool's folder, so a Debug bench looks for
        // a Debug tool; Release is assumed when the assembly carries no such attribute.
        var configuration = typeof(SimulatorBenchmark).Assembly.GetCustomAttribute<AssemblyConfigurationAttribute>()?.Configuration ?? "Release";
        var repo = Path.GetFullPath(Path.Combine(BenchWorld.AssetsDir, ".."));
        var path = Path.Combine(repo, "src", "Starhelm.Tools", "bin", configuration, "net10.0", "starhelm-tools.dll");
        if (!File.Exists(path))
            throw new InvalidOperationException($"The tool is not built at {path} (dotnet build -c {configuration} src/Starhelm.Tools).");
        return path;
    }
}
