using System.Globalization;
using Starhelm.Engine.Storage;
using Starhelm.Tools.Simulate;

namespace Starhelm.Bench;

/// <summary>The headless simulator on a fresh in-memory store: answered cards per second of wall time.</summary>
public sealed class SimulatorBenchmark : IBenchmark
{
    private const double GoalCardsPerSecond = 2000;
    private const int Captains = 200;

    public string Name => "Simulator";

    public string Description => $"simulate --captains {Captains} --seed 1 (in-memory store), answered cards per wall second";

    public BenchResult Run()
    {
        // A short run first, so the timing is of the game and not of the compiler.
        Play(captains: 60, seed: 9);
        var rates = new List<double>();
        var cards = 0;
        for (var i = 0; i < 3; i++)
        {
            var report = Play(Captains, seed: 1);
            rates.Add(report.CardsPerSecond);
            cards = report.AnsweredCards;
        }
        rates.Sort();
        var median = rates[rates.Count / 2];
        var figure = string.Create(CultureInfo.InvariantCulture,
            $"{median:0} answered cards per second (median of {rates.Count} runs of {cards} cards; slowest {rates[0]:0}, fastest {rates[^1]:0})");
        return new BenchResult(figure, string.Create(CultureInfo.InvariantCulture, $"at least {GoalCardsPerSecond:0} answered cards per second"),
            median >= GoalCardsPerSecond ? BenchOutcome.Met : BenchOutcome.Missed);
    }

    private static SimulationReport Play(int captains, int seed)
    {
        BenchWorld.Reset(KeyValueStore.InMemory(), seed);
        return new Simulation(new SimulationOptions { Captains = captains, Seed = seed, AssetsDir = BenchWorld.AssetsDir }).Run();
    }
}
