using System.Globalization;
using Starhelm.Content;
using Starhelm.Engine.Core;
using Starhelm.Engine.Scenes;
using Starhelm.Engine.Storage;
using Starhelm.Rules;
using EngineCore = Starhelm.Engine.Engine;

namespace Starhelm.Bench;

/// <summary>
/// One answered card to the next card on the table, headless, with the save reaching a real SQLite file: the
/// answer's effects, the end-of-turn test, the draw and the whole save. A turn that ends a captain's life
/// also counts the start of the next command, which is when the next card comes.
/// </summary>
public sealed class TurnBenchmark : IBenchmark
{
    private const double GoalMs = 2.0;

    public string Name => "Turn";

    public string Description => "ApplyCardEffect to the next card, SaveGame to a real SQLite file (the real deck)";

    public BenchResult Run()
    {
        var folder = BenchWorld.TempFolder("turn");
        try
        {
            var store = KeyValueStore.OpenFile(Path.Combine(folder, "starhelm.db"));
            BenchWorld.Reset(store, seed: 11);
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
            var measurement = Measurement.Run(Answer, warmup: 400, runs: 3000, between: Settle);
            store.Dispose();
            var figure = $"{measurement.Describe()} ({cards} cards in the deck)";
            return new BenchResult(figure, string.Create(CultureInfo.InvariantCulture, $"median at most {GoalMs} ms"),
                measurement.Median <= GoalMs ? BenchOutcome.Met : BenchOutcome.Missed);
        }
        finally
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
    }
}
