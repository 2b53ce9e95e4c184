/*
 * Fills a SQLite store with a generated history, then times recording one more event together with
 * the save that commits it. Afterwards the file is reopened read-only and its history text
 * compared with JSON built from the entries in memory, so a fast but wrong write still misses the
 * goal. The history generator is shared with the benchmark that opens a long save; its fixed
 * random seed gives the same draws on every run.
 */
using System.Globalization;
using Starhelm.Content;
using Starhelm.Engine.Json;
using Starhelm.Engine.Storage;
using Starhelm.Timeline;
using Starhelm.Timeline.History;
using EventType = Starhelm.Timeline.History.TimelineEvent.TimelineEventType;

namespace Starhelm.Bench;

/// <summary>
/// Recording one history entry and committing it to a real SQLite file when many are already stored: the
/// entry's row is appended in the save's transaction. The stored history is checked afterwards against the
/// plain form of the history held in memory.
/// </summary>
public sealed class TimelineBenchmark(int storedEntries, string name) : IBenchmark
{
    private const double MedianGoalMs = 2.0;
    private const double P99GoalMs = 8.0;

    public TimelineBenchmark()
        : this(10_000, "Timeline")
    {
    }

    /// <summary>
    /// The bench program looks a benchmark up by this name when it starts the child process, so
    /// each size needs a name of its own.
    /// </summary>
    public string Name => name;

    public string Description => $"RecordNewEvent + save to SQLite with {storedEntries:N0} entries already stored";

    public BenchResult Run()
    {
        var folder = BenchWorld.TempFolder("timeline");
        try
        {
            var path = Path.Combine(folder, "starhelm.db");
            var store = KeyValueStore.OpenFile(path);
            BenchWorld.Reset(store, seed: 3);
            foreach (var entry in History(storedEntries, out _))
                store.AppendToList(MissionHistory.ListName, entry.ToStoredText());
            store.Save();
            // Takes the year of the last entry as the present; with no stored entries the index
            // would throw, so storedEntries must be at least 1.
            var year = TimelineScreen.ReadTimelineHistory()[^1].year;
            var ids = GameEvent.EventsDict.Keys.ToArray();
            var n = 0;

            void Record()
            {
                // The counter is not reset between warm-up and measured runs, so the years go on
                // rising: n = 9 records year + 3, n = 10 falls back to year - 40, and n = 12
                // records year + 4.
                n++;
                // Mostly the current year, now and then one already past, as a loaded save may bring.
                var at = n % 10 == 0 ? year - 40 : year + n / 3;
                TimelineScreen.RecordNewEvent((EventType)(n % 7), at, ids[n % ids.Length], (Location)(n % 3));
                store.Save();
            }

            var measurement = Measurement.Run(Record, warmup: 30, runs: 1000);
            var expected = "[" + string.Join(",", TimelineScreen.TimelineHistory.Select(e => JsonText.Write(e.ToJsonDict()))) + "]";
            // Closed before the check, so the comparison reads what reached the file and not what
            // this store holds in memory.
            store.Dispose();
            using var reopened = KeyValueStore.OpenReadOnly(path);
            var identical = MissionHistory.StoredText(reopened) == expected;
            var goal = string.Create(CultureInfo.InvariantCulture, $"median at most {MedianGoalMs} ms, p99 at most {P99GoalMs} ms, stored history equal to the plain form");
            var outcome = measurement.Median <= MedianGoalMs && measurement.Percentile(99) <= P99GoalMs && identical ? BenchOutcome.Met : BenchOutcome.Missed;
            return new BenchResult(measurement.Describe(), goal, outcome, identical ? null : "the stored history differs from the plain form");
        }
        finally
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>A long mission's history: captains, events, journeys and deaths, oldest first.</summary>
    public static List<TimelineEvent> History(int count, out int lastYear)
    {
        var random = new Random(17);
        var ids = GameEvent.EventsDict.Keys.ToArray();
        var deaths = new[] { "Starvation", "Mutiny", "Recall", "Overload" };
        var list = new List<TimelineEvent>(count);
        var year = Starhelm.Rules.GameController.StartingYear;
        while (list.Count < count)
        {
            // The upper bound is exclusive: the year moves on by 0, 1 or 2, about one year per
            // entry on average, and neighbouring entries can share a year.
            year += random.Next(0, 3);
            var type = (EventType)random.Next(0, 7);
            var id = type switch
            {
                EventType.EVENT => ids.Length > 0 ? ids[random.Next(ids.Length)] : "event",
                EventType.DEATH => deaths[random.Next(deaths.Length)],
                EventType.NEW_CAPTAIN => "Captain " + random.Next(1000).ToString(CultureInfo.InvariantCulture),
                _ => "",
            };
            list.Add(new TimelineEvent(type, year, id, (Location)random.Next(0, 3)));
        }
        // The years already rise as drawn, so what is left to CompareTo is the order among entries
        // of one year. The last year comes from the counter, which gives the starting year when
        // count is 0.
        list.Sort((a, b) => a.CompareTo(b));
        lastYear = year;
        return list;
    }
}
