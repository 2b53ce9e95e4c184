using System.Diagnostics;
using System.Globalization;

namespace Starhelm.Tools.Simulate;

/// <summary>
/// Plays a run's missions in worker processes, a few at a time, each printing its raw record; the records come back
/// in shard order, so the result never depends on how many run at once.
/// </summary>
public static class WorkerPool
{
    /// <param name="toolAssembly">The tool's own file to run the workers from when this process is not the tool (a benchmark); null runs this program again.</param>
    public static List<MissionRecord> Play(SimulationOptions options, IReadOnlyList<(int? Seed, int? Captains)> shards, int workers, Action<int>? finished = null,
        string? toolAssembly = null)
    {
        var records = new MissionRecord[shards.Count];
        var done = 0;
        Parallel.For(0, shards.Count, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, workers) }, index =>
        {
            records[index] = RunWorker(options, shards[index].Seed, shards[index].Captains, toolAssembly);
            finished?.Invoke(Interlocked.Increment(ref done));
        });
        return [.. records];
    }

    private static MissionRecord RunWorker(SimulationOptions options, int? seed, int? captains, string? toolAssembly)
    {
        var start = new ProcessStartInfo
        {
            FileName = toolAssembly != null ? "dotnet" : Environment.ProcessPath ?? "dotnet",
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Under `dotnet tool.dll` the process is the host, and the tool's own file comes first.
        if (toolAssembly != null)
            start.ArgumentList.Add(toolAssembly);
        else if (Path.GetFileNameWithoutExtension(start.FileName) == "dotnet")
            start.ArgumentList.Add(typeof(WorkerPool).Assembly.Location);
        foreach (var argument in WorkerArguments(options, seed, captains))
            start.ArgumentList.Add(argument);
        using var process = Process.Start(start) ?? throw new InvalidOperationException("A simulation worker could not start.");
        var error = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"A simulation worker (seed {seed}) failed with code {process.ExitCode}: {error.Result}");
        return MissionRecord.FromJson(output);
    }

    public static IEnumerable<string> WorkerArguments(SimulationOptions options, int? seed, int? captains)
    {
        var c = CultureInfo.InvariantCulture;
        yield return "simulate";
        yield return "--worker";
        yield return "--assets";
        yield return options.AssetsDir;
        if (seed is { } s)
        {
            yield return "--seed";
            yield return s.ToString(c);
        }
        yield return "--captains";
        yield return (captains ?? 100).ToString(c);
        if (options.Careful)
            yield return "--careful";
        if (options.Balance)
            yield return "--balance";
        if (options.AvoidNextCard)
            yield return "--avoid-next-card";
        if (options.IgnoreRarity)
            yield return "--ignore-rarity";
    }
}
