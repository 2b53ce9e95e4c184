using Starhelm.Timeline.History;
using System.Globalization;
using Starhelm.Content;
using Starhelm.Engine.Core;
using Starhelm.Engine.Json;
using Starhelm.Engine.Storage;
using Starhelm.Timeline;
using EventType = Starhelm.Timeline.History.TimelineEvent.TimelineEventType;

namespace Starhelm.Bench;

/// <summary>
/// Recording one history entry when 10,000 are already stored: the whole history is written again as compact
/// JSON under "TimelineHistory" each time. The stored text is checked afterwards against the plain form.
/// </summary>
public sealed class TimelineBenchmark : IBenchmark
{
    public const int StoredEntries = 10_000;
    private const double GoalMs = 15.0;

    public string Name => "Timeline";

    public string Description => $"RecordNewEvent with {StoredEntries:N0} entries already stored";

    public BenchResult Run()
    {
        var folder = BenchWorld.TempFolder("timeline");
        try
        {
            var store = KeyValueStore.OpenFile(Path.Combine(folder, "starhelm.db"));
            BenchWorld.Reset(store, seed: 3);
            var history = History(StoredEntries, out var year);
            store.SetString(TimelineScreen.TimelineHistoryKey, JsonText.Write(history.Select(e => (object?)e.ToJsonDict()).ToList()));
            store.Save();
            TimelineScreen.ReadTimelineHistory();
            var ids = GameEvent.EventsDict.Keys.ToArray();
            var n = 0;

            void Record()
            {
                n++;
                // Mostly the current year, now and then one already past, as a loaded save may bring.
                var at = n % 10 == 0 ? year - 40 : year + n / 3;
                TimelineScreen.RecordNewEvent((EventType)(n % 7), at, ids[n % ids.Length], (Location)(n % 3));
            }

            var measurement = Measurement.Run(Record, warmup: 30, runs: 200);
            var expected = JsonText.Write(TimelineScreen.TimelineHistory.Select(e => (object?)e.ToJsonDict()).ToList());
            var identical = Platform.Store.GetString(TimelineScreen.TimelineHistoryKey) == expected;
            store.Dispose();
            var goal = string.Create(CultureInfo.InvariantCulture, $"median at most {GoalMs} ms, stored text equal to the plain form");
            var outcome = measurement.Median <= GoalMs && identical ? BenchOutcome.Met : BenchOutcome.Missed;
            return new BenchResult(measurement.Describe(), goal, outcome, identical ? null : "the stored history differs from the plain form");
        }
        finally
        {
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
        list.Sort((a, b) => a.CompareTo(b));
        lastYear = year;
        return list;
    }
}
