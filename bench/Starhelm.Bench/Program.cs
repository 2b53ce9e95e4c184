using System.Diagnostics;

namespace Starhelm.Bench;

/// <summary>
/// `dotnet run -c Release --project bench/Starhelm.Bench [-- NAME...]` runs the benchmarks (all by default), each
/// in a process of its own, prints each figure with its goal and exits non-zero when a goal is missed.
/// `-- --list` lists them; `-- soak [--cards N] [--every N]` plays a long run and watches the memory.
/// </summary>
public static class Program
{
    private const string InProcessFlag = "--in-process";

    public static IReadOnlyList<IBenchmark> All { get; } =
    [
        new FrameBenchmark(),
        new TurnBenchmark(),
        new TurnBenchmark(50_000, "Turn50k"),
        new StartBenchmark(),
        new TimelineBenchmark(),
        new TimelineBenchmark(50_000, "Timeline50k"),
        new OpenSaveBenchmark(),
        new TimelineStripBenchmark(),
        new SimulatorBenchmark(),
        new MemoryBenchmark(),
        new WindowBenchmark(),
    ];

    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "--list")
        {
            foreach (var benchmark in All)
                Console.WriteLine($"{benchmark.Name,-10} {benchmark.Description}");
            return 0;
        }
        if (args.Length > 0 && args[0] == "soak")
            return SoakRun.Start(args[1..]);
        if (args.Length == 2 && args[0] == InProcessFlag)
            return RunHere(Find(args[1])!);

        var chosen = new List<IBenchmark>();
        foreach (var name in args)
        {
            // The Memory benchmark's 30-minute play; the children read it from their environment.
            if (name == "--long")
            {
                Environment.SetEnvironmentVariable(MemoryBenchmark.LongVariable, "1");
                continue;
            }
            var benchmark = Find(name);
            if (benchmark == null)
            {
                Console.Error.WriteLine($"There is no benchmark \"{name}\"; `-- --list` names them.");
                return 2;
            }
            chosen.Add(benchmark);
        }
        if (chosen.Count == 0)
            chosen.AddRange(All);
        // The window benchmarks run the published game; it is published once, before them.
        if (chosen.Any(b => b is IWindowBenchmark) && BenchDisplay.Missing() == null)
            PublishedGame.Folder();
        var failed = 0;
        foreach (var benchmark in chosen)
        {
            if (RunInChild(benchmark) != 0)
                failed++;
        }
        Console.WriteLine(failed == 0 ? "Every measurable goal is met." : $"{failed} benchmark(s) missed their goal.");
        return failed == 0 ? 0 : 1;
    }

    private static IBenchmark? Find(string name) =>
        All.FirstOrDefault(b => string.Equals(b.Name, name, StringComparison.OrdinalIgnoreCase));

    private static int RunHere(IBenchmark benchmark)
    {
        BenchResult result;
        try
        {
            result = benchmark.Run();
        }
        catch (Exception e)
        {
            result = new BenchResult("failed", "", BenchOutcome.Missed, e.ToString());
        }
        var verdict = result.Outcome switch
        {
            BenchOutcome.Met => "met",
            BenchOutcome.Missed => "MISSED",
            _ => "not yet measurable",
        };
        Console.WriteLine($"{benchmark.Name}: {result.Figure}");
        Console.WriteLine($"    goal: {result.Goal} -> {verdict}");
        if (result.Note != null)
            Console.WriteLine($"    note: {result.Note}");
        return result.Outcome == BenchOutcome.Missed ? 1 : 0;
    }

    // A process per benchmark: class-level game state, the JIT and the heap start fresh for each.
    private static int RunInChild(IBenchmark benchmark)
    {
        if (benchmark is PendingBenchmark)
            return RunHere(benchmark);
        var self = Environment.ProcessPath!;
        var start = new ProcessStartInfo(self) { UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(self) == "dotnet")
            start.ArgumentList.Add(typeof(Program).Assembly.Location);
        start.ArgumentList.Add(InProcessFlag);
        start.ArgumentList.Add(benchmark.Name);
        using var child = Process.Start(start)!;
        child.WaitForExit();
        return child.ExitCode;
    }
}
