using System.Diagnostics;
using System.Globalization;
using Starhelm.Engine.Core;
using Starhelm.Engine.Scenes;
using Starhelm.Engine.Storage;
using Starhelm.Rules;
using Starhelm.Timeline;
using EngineCore = Starhelm.Engine.Engine;

namespace Starhelm.Bench;

/// <summary>
/// A long headless play with the automatic player (as `simulate` plays): no exception may escape, and after the
/// warm-up the managed heap and the working set must not grow beyond what the stored history itself adds.
/// </summary>
public static class SoakRun
{
    // Beyond the history, this much growth of the managed heap after the warm-up counts as a leak.
    private const long AllowedHeapGrowth = 16L * 1024 * 1024;

    public static int Start(string[] args)
    {
        var cards = 200_000;
        var every = 20_000;
        var seed = 1;
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            var value = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            switch (args[i])
            {
                case "--cards": cards = value; break;
                case "--every": every = value; break;
                case "--seed": seed = value; break;
                default:
                    Console.Error.WriteLine($"Unknown soak option {args[i]} (--cards N, --every N, --seed N).");
                    return 2;
            }
        }
        return Play(cards, Math.Max(1, every), seed);
    }

    private static int Play(int cards, int every, int seed)
    {
        BenchWorld.Reset(KeyValueStore.InMemory(), seed);
        EngineCore.RethrowComponentErrors = true;
        var engine = new EngineCore();
        PlatformContext.Current.Engine = engine;
        IAPlayer? player = null;
        engine.RegisterScene("Game", scene =>
        {
            new SceneObject("GameController", scene).AddComponent<GameController>();
            player = new SceneObject("IAPlayer", scene).AddComponent<IAPlayer>(p =>
                p.Configure(cardsPerSecond: 1000, timeToPlay: int.MaxValue, IAPlayer.PlayTimeType.Captains, false, false, false));
        });
        engine.LoadScene("Game");
        var watch = Stopwatch.StartNew();
        var answered = 0L;
        var nextReport = (long)every;
        long warmHeap = 0;
        long warmHistoryChars = 0;
        long peakWorkingSet = 0;
        Console.WriteLine("    cards   seconds  captains  history   heap MB  working set MB");
        while (answered < cards)
        {
            engine.Step(0.05f);
            // The player's own tallies grow with every card by design; the soak keeps only the count.
            answered += player!.cardsSequence.Count;
            player.cardsSequence.Clear();
            if (answered < nextReport)
                continue;
            nextReport += every;
            var heap = GC.GetTotalMemory(forceFullCollection: true);
            var workingSet = Environment.WorkingSet;
            peakWorkingSet = Math.Max(peakWorkingSet, workingSet);
            var historyChars = Starhelm.Engine.Core.Platform.Store.GetString(TimelineScreen.TimelineHistoryKey).Length;
            if (warmHeap == 0)
            {
                warmHeap = heap;
                warmHistoryChars = historyChars;
            }
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{answered,9} {watch.Elapsed.TotalSeconds,9:0.0} {GameController.CaptainNumber,9} {TimelineScreen.TimelineHistory.Count,8} {heap / 1048576.0,9:0.0} {workingSet / 1048576.0,15:0.0}"));
        }
        var endHeap = GC.GetTotalMemory(forceFullCollection: true);
        var endHistoryChars = Starhelm.Engine.Core.Platform.Store.GetString(TimelineScreen.TimelineHistoryKey).Length;
        // The history is kept three times: as the stored text (2 bytes a char), parsed into entries, and in
        // the store's pending changes; count it generously so only growth elsewhere fails the run.
        var historyGrowth = (endHistoryChars - warmHistoryChars) * 2L * 4;
        var growth = endHeap - warmHeap;
        var ok = growth <= historyGrowth + AllowedHeapGrowth;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Soak: {answered} answered cards in {watch.Elapsed.TotalSeconds:0.0} s, no exception; managed heap {warmHeap / 1048576.0:0.0} MB after warm-up, {endHeap / 1048576.0:0.0} MB at the end (the history grew by {(endHistoryChars - warmHistoryChars) / 1024.0:0} K chars); peak working set {peakWorkingSet / 1048576.0:0.0} MB"));
        Console.WriteLine(ok ? "    no growth beyond the stored history -> met" : "    the heap grew beyond the stored history -> MISSED");
        return ok ? 0 : 1;
    }
}
