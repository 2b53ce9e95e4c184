using System.Globalization;
using Starhelm.Content;
using Starhelm.Engine.Core;
using Starhelm.Engine.Scenes;
using Starhelm.Engine.Storage;
using Starhelm.Rules;
using Starhelm.Timeline.History;
using EngineCore = Starhelm.Engine.Engine;

namespace Starhelm.Bench;

/// <summary>
/// One answered card to the next card on the table, headless, with the save reaching a real SQLite file: the
/// answer's effects, the end-of-turn test, the draw and the whole save. A turn that ends a captain's life
/// also counts the start of the next command, which is when the next card comes. On a long mission (a stored
/// history) the turns that add a history entry are timed apart as well.
/// </summary>
public sealed class TurnBenchmark(int storedEntries, string name) : IBenchmark
{
    private const double GoalMs = 2.0;
    private const double P99GoalMs = 8.0;

    public TurnBenchmark()
        : this(0, "Turn")
    {
    }

    public string Name => name;

    public string Description => storedEntries == 0
        ? "ApplyCardEffect to the next card, SaveGame to a real SQLite file (the real deck), a fresh game"
        : $"the same on a mission with {storedEntries:N0} history entries; turns adding an entry timed apart";

    public BenchResult Run()
    {
        var folder = BenchWorld.TempFolder("turn");
        try
        {
            var store = KeyValueStore.OpenFile(Path.Combine(folder, "starhelm.db"));
            BenchWorld.Reset(store, seed: 11);
            if (storedEntries > 0)
            {
                var stored = TimelineBenchmark.History(storedEntries, out var lastYear);
                foreach (var entry in stored)
                    store.AppendToList(MissionHistory.ListName, entry.ToStoredText());
                store.SetInt("TotalTime", lastYear);
                store.Save();
            }
            var engine = new EngineCore();
            PlatformContext.Current.Engine = engine;
            GameController? game = null;
            engine.RegisterScene("Game", scene => game = new SceneObject("GameController", scene).AddComponent<GameController>());
            engine.LoadScene("Game");
            engine.Step(0.05f);
            var choice = new Random(5);
            var cards = GameController.CardsDeck!.Count;

            void Answer()
            {
                game!.ApplyCardEffect(choice.Next(2) == 0 ? SwipeDirection.Left : SwipeDirection.Right);
                if (game.GameOver)
                    game.StartNewCaptainCommand();
            }

            // Journeys and the like hold the input for a few frames: let them pass outside the timing.
            void Settle()
            {
                for (var frames = 0; game!.LockInput || GameController.CurrentCard == null; frames++)
                {
                    if (frames > 10_000)
                        throw new InvalidOperationException("The game never freed the input.");
                    engine.Step(0.05f);
                }
            }

            Settle();
            var history = MissionState.Current.History;
            var entryTurns = new List<double>();
            var lastCount = history.Entries.Count;
            var measurement = Measurement.Run(Answer, warmup: 400, runs: 3000, between: () =>
            {
                Settle();
                // The turn just timed added an entry when the history grew.
                if (history.Entries.Count != lastCount)
                    entryTurns.Add(Measurement.LastMillis);
                lastCount = history.Entries.Count;
            });
            store.Dispose();
            var figure = $"{measurement.Describe()} ({cards} cards in the deck)";
            var met = measurement.Median <= GoalMs;
            var goal = string.Create(CultureInfo.InvariantCulture, $"median at most {GoalMs} ms");
            if (storedEntries > 0)
            {
                entryTurns.Sort();
                var median = Measurement.PercentileOf(entryTurns, 50);
                var p99 = Measurement.PercentileOf(entryTurns, 99);
                figure += string.Create(CultureInfo.InvariantCulture, $"; {entryTurns.Count} turns adding an entry: median {median:0.000} ms, p99 {p99:0.000} ms, max {Measurement.PercentileOf(entryTurns, 100):0.000} ms");
                met &= median <= GoalMs && p99 <= P99GoalMs;
                goal += string.Create(CultureInfo.InvariantCulture, $"; turns adding an entry: median at most {GoalMs} ms, p99 at most {P99GoalMs} ms");
            }
            return new BenchResult(figure, goal, met ? BenchOutcome.Met : BenchOutcome.Missed);
        }
        finally
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
    }
}
