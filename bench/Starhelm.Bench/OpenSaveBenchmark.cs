/*
 * Writes one large save to a temporary folder, closes it, then times reopening that file and
 * loading the mission from it. The store is filled once, outside the clock; only the local Open is
 * timed. Each pass leaves its entry count in a shared local, and the goal is met only if the
 * median is within bounds and the last pass read the full history.
 */
using System.Globalization;
using Starhelm.Engine.Storage;
using Starhelm.Rules;
using Starhelm.Timeline.History;

namespace Starhelm.Bench;

/// <summary>
/// Opening a long mission's save as the game starts: the SQLite file opened, then the whole saved game read
/// (every key, the decks' progress and the whole history) the way the game loads it.
/// </summary>
public sealed class OpenSaveBenchmark : IBenchmark
{
    public const int StoredEntries = 200_000;
    private const double GoalMs = 150.0;

    public string Name => "OpenSave";

    public string Description => $"KeyValueStore.OpenFile + LoadSavedGame with {StoredEntries:N0} history entries";

    public BenchResult Run()
    {
        var folder = BenchWorld.TempFolder("open");
        try
        {
            var path = Path.Combine(folder, "starhelm.db");
            var store = KeyValueStore.OpenFile(path);
            BenchWorld.Reset(store, seed: 5);
            var stored = TimelineBenchmark.History(StoredEntries, out var lastYear);
            foreach (var entry in stored)
                store.AppendToList(MissionHistory.ListName, entry.ToStoredText());
            GameController.SaveGame();
            // Set after SaveGame, so the generated history's last year is what stands under this
            // key when the file is written.
            store.SetInt("TotalTime", lastYear);
            store.Save();
            store.Dispose();
            var entries = 0;

            void Open()
            {
                // Disposed at the end of each pass, so closing is timed too.
                using var opened = KeyValueStore.OpenFile(path);
                Starhelm.Engine.Core.Platform.Store = opened;
                var mission = MissionState.LoadSaved(opened);
                entries = mission.History.Entries.Count;
            }

            var measurement = Measurement.Run(Open, warmup: 3, runs: 15);
            var figure = $"{measurement.Describe()} ({entries:N0} entries read)";
            var outcome = measurement.Median <= GoalMs && entries == StoredEntries ? BenchOutcome.Met : BenchOutcome.Missed;
            return new BenchResult(figure, string.Create(CultureInfo.InvariantCulture, $"median at most {GoalMs} ms"), outcome);
        }
        finally
        {
            // Pooled SQLite connections can hold the file open after Dispose, which on Windows
            // would make deleting the folder fail.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
    }
}
