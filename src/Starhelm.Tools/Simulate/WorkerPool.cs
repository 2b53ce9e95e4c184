using System.Diagnostics;
using System.Globalization;

namespace Starhelm.Tools.Simulate;

/// <summary>
/// Plays a run's missions in worker processes, a few at a time, each printing its raw record; the records come back
/// in shard order, so the result never depends on how many run at once.
/// </summary>
public static class WorkerPool
{
    // toolAssembly: the tool's own file to run the workers from when this process is not the tool (a benchmark);
    // null runs this program again.
    public static List<MissionRecord> Play(SimulationOptions options, IReadOnlyList<(int? Seed, int? Captains)> shards, int workers, Action<int>? finished = null,
        string? toolAssembly = null)
    {
        // Each worker plays a fixed, contiguous batch of shards, each from a fresh state, so a process start is paid
        // once per worker and not once per mission.
        var batches = Math.Max(1, Math.Min(workers, shards.Count));
        var records = new MissionRecord[shards.Count];
        var done = 0;
        Parallel.For(0, batches, new ParallelOptions { MaxDegreeOfParallelism = batches }, batch =>
        {
            var from = batch * shards.Count / batches;
            var to = (batch + 1) * shards.Count / batches;
            var played = RunWorker(options, [.. shards.Skip(from).Take(to - from)], toolAssembly);
            for (var i = 0; i < played.Count; i++)
                records[from + i] = played[i];
            finished?.Invoke(Interlocked.Add(ref done, played.Count));
        });
        return [.. records];
    }

    private static List<MissionRecord> RunWorker(SimulationOptions options, IReadOnlyList<(int? Seed, int? Captains)> shards, string? toolAssembly)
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
        foreach (var argument in WorkerArguments(options, shards))
            start.ArgumentList.Add(argument);
        using var process = Process.Start(start) ?? throw new InvalidOperationException("A simulation worker could not start.");
        var error = process.StandardError.ReadToEndAsync();
        var records = new List<MissionRecord>();
        while (process.StandardOutput.ReadLine() is { } line)
        {
            if (line.Length > 0)
                records.Add(MissionRecord.FromJson(line));
        }
        process.WaitForExit();
        if (process.ExitCode != 0 || records.Count != shards.Count)
            throw new InvalidOperationException($"A simulation worker failed with code {process.ExitCode} after {records.Count} of {shards.Count} missions: {error.Result}");
        return records;
    }

    /// <summary>The worker's command line: the players' settings and its shards as "seed:captains" (seed "-" for unseeded).</summary>
    public static IEnumerable<string> WorkerArguments(SimulationOptions options, IReadOnlyList<(int? Seed, int? Captains)> shards)
    {
        var c = CultureInfo.InvariantCulture;
        yield return "simulate";
        yield return "--worker";
        yield return string.Join(",", shards.Select(s => $"{(s.Seed is { } seed ? seed.ToString(c) : "-")}:{(s.Captains ?? 100).ToString(c)}"));
        yield return "--assets";
        yield return options.AssetsDir;
        if (options.Careful)
            yield return "--careful";
        if (options.Balance)
            yield return "--balance";
        if (options.AvoidNextCard)
            yield return "--avoid-next-card";
        if (options.IgnoreRarity)
            yield return "--ignore-rarity";
    }

    /// <summary>Reads the shards of a worker's command line back.</summary>
    public static List<(int? Seed, int? Captains)> ParseShards(string text) =>
    [
        .. text.Split(',', StringSplitOptions.RemoveEmptyEntries).Select(piece =>
        {
            var parts = piece.Split(':');
            int? seed = parts[0] == "-" ? null : int.Parse(parts[0], CultureInfo.InvariantCulture);
            return (seed, (int?)int.Parse(parts[1], CultureInfo.InvariantCulture));
        }),
    ];
}
