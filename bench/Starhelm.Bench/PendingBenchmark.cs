namespace Starhelm.Bench;

/// <summary>A benchmark whose subject does not exist yet: it is listed with its goal and reported as not yet measurable.</summary>
public sealed class PendingBenchmark : IBenchmark
{
    private readonly string goal;
    private readonly string waitingFor;

    public PendingBenchmark(string name, string description, string goal, string waitingFor)
    {
        Name = name;
        Description = description;
        this.goal = goal;
        this.waitingFor = waitingFor;
    }

    public string Name { get; }

    public string Description { get; }

    public BenchResult Run() => BenchResult.NotYetMeasurable(goal, waitingFor);
}
