namespace Starhelm.Bench;

/// <summary>One benchmark with its goal. Each runs in a process of its own, so class-level game state starts clean.</summary>
public interface IBenchmark
{
    string Name { get; }

    string Description { get; }

    BenchResult Run();
}
