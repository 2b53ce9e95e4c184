using Starhelm.Content;
using Starhelm.Engine.Core;
using Starhelm.Engine.Json;

namespace Starhelm.Timeline;

/// <summary>
/// The class-level history of the mission: every captain, timeline event, achievement, modificator, journey and
/// death, stored as one compact JSON array under "TimelineHistory". It needs no screen; the screen itself is
/// another part of this class.
/// </summary>
public partial class TimelineScreen
{
    public const string TimelineHistoryKey = "TimelineHistory";

    /// <summary>Where a stored history that cannot be read is kept, so nothing of it is lost.</summary>
    public const string TimelineHistoryUnreadableKey = "TimelineHistoryUnreadable";

    private static List<TimelineEvent>? timelineHistory;
    private static CompactJsonWriter? historyWriter;
    private static Dictionary<int, List<TimelineEvent>> timelineDict = new();

    public static List<TimelineEvent> TimelineHistory => timelineHistory ?? ReadTimelineHistory();

    /// <summary>The entries of each year that has any, in history order.</summary>
    internal static IReadOnlyDictionary<int, List<TimelineEvent>> TimelineDict
    {
        get
        {
            _ = TimelineHistory;
            return timelineDict;
        }
    }

    /// <summary>
    /// Adds an entry in its sorted place, writes the whole history again and reads it back, so the live history
    /// is always what is stored.
    /// </summary>
    public static void RecordNewEvent(TimelineEvent.TimelineEventType type, int year, string? id, Location location)
    {
        var history = TimelineHistory;
        var entry = new TimelineEvent(type, year, id, location);
        if (IsSorted(history))
        {
            // The stable sort of a sorted history with one entry appended puts that entry after every entry
            // that does not sort after it: one insertion does the same.
            history.Insert(UpperBound(history, entry), entry);
        }
        else
        {
            history.Add(entry);
            // A stable sort keeps entries of the same year and type in the order they happened.
            var sorted = history.OrderBy(e => e, Comparer<TimelineEvent>.Create((a, b) => a.CompareTo(b))).ToList();
            history.Clear();
            history.AddRange(sorted);
        }
        SaveTimelineHistory();
        // Texts that need escaping (never the game's own ids) take the long way, so they read back exactly as stored.
        if (AllIdsPlain(history))
            ReadBackWritten(history);
        else
            ReadTimelineHistory();
    }

    private static bool AllIdsPlain(List<TimelineEvent> history)
    {
        foreach (var entry in history)
        {
            if (entry.id != null && !CompactJsonWriter.IsPlain(entry.id))
                return false;
        }
        return true;
    }

    private static bool IsSorted(List<TimelineEvent> history)
    {
        for (var i = 0; i < history.Count; i++)
        {
            if (history[i] == null)
                return false;
            if (i > 0 && history[i - 1].CompareTo(history[i]) > 0)
                return false;
        }
        return true;
    }

    private static int UpperBound(List<TimelineEvent> sorted, TimelineEvent entry)
    {
        int low = 0, high = sorted.Count;
        while (low < high)
        {
            var middle = low + (high - low) / 2;
            if (sorted[middle].CompareTo(entry) <= 0)
                low = middle + 1;
            else
                high = middle;
        }
        return low;
    }

    /// <summary>
    /// The history <see cref="ReadTimelineHistory"/> would read from the text just written from
    /// <paramref name="written"/>, without parsing it again: new entries, each field as its stored form reads.
    /// Every id must be a plain text, which reads back as itself.
    /// </summary>
    private static void ReadBackWritten(List<TimelineEvent> written)
    {
        var history = new List<TimelineEvent>(written.Count);
        var byYear = new Dictionary<int, List<TimelineEvent>>();
        foreach (var source in written)
        {
            var entry = new TimelineEvent(ReadBack(source.type), source.year, source.id, ReadBack(source.location));
            history.Add(entry);
            if (!byYear.TryGetValue(entry.year, out var ofYear))
                byYear[entry.year] = ofYear = [];
            ofYear.Add(entry);
        }
        timelineHistory = history;
        timelineDict = byYear;
    }

    // A value without a name is stored as its number, which reads back as the first name.
    private static TEnum ReadBack<TEnum>(TEnum value) where TEnum : struct, Enum =>
        Enum.IsDefined(value) ? value : value.ToString().ToEnum<TEnum>();

    public static List<TimelineEvent> ReadTimelineHistory()
    {
        timelineHistory = [];
        timelineDict = new Dictionary<int, List<TimelineEvent>>();
        if (Platform.Store.TryGetValue(TimelineHistoryKey, out var stored) && stored.IsInt)
        {
            KeepUnreadable(stored.ToString(), "it is a number, not a JSON array");
            return timelineHistory;
        }
        var text = Platform.Store.GetString(TimelineHistoryKey, "[]");
        if (!JsonText.TryParse(text, out var parsed, out var error) || parsed is not List<object?> items)
        {
            KeepUnreadable(text, parsed == null ? "it is not JSON (" + error + ")" : "it is not a JSON array");
            return timelineHistory;
        }
        var skipped = false;
        foreach (var item in items)
        {
            if (item is not IDictionary<string, object?> map)
            {
                skipped = true;
                continue;
            }
            var entry = TimelineEvent.FromJson(map);
            timelineHistory.Add(entry);
            if (!timelineDict.TryGetValue(entry.year, out var ofYear))
                timelineDict[entry.year] = ofYear = [];
            ofYear.Add(entry);
        }
        if (skipped)
            KeepUnreadable(text, "some of its items are not objects");
        return timelineHistory;
    }

    /// <summary>Stores the whole history as one compact JSON array of {"type","year","id","location"} objects.</summary>
    public static void SaveTimelineHistory()
    {
        var history = TimelineHistory;
        // One builder for the run: a long history is a large text, and a fresh buffer each time costs more than writing it.
        var writer = historyWriter ??= new CompactJsonWriter(new System.Text.StringBuilder());
        writer.Clear();
        var text = writer.Text;
        writer.StartArray();
        foreach (var entry in history)
            entry.WriteJson(writer);
        writer.EndArray();
        Platform.Store.SetString(TimelineHistoryKey, text.ToString());
    }

    private static void KeepUnreadable(string text, string why)
    {
        var store = Platform.Store;
        var earlier = store.GetString(TimelineHistoryUnreadableKey, "");
        if (earlier == text || earlier.EndsWith("\n" + text, StringComparison.Ordinal))
            return;
        store.SetString(TimelineHistoryUnreadableKey, earlier.Length == 0 ? text : earlier + "\n" + text);
        Log.Error($"[Timeline] The stored \"{TimelineHistoryKey}\" cannot be read ({why}); it is kept under \"{TimelineHistoryUnreadableKey}\" and the history starts over from what could be read.");
    }

    internal static void ResetForTests()
    {
        timelineHistory = null;
        timelineDict = new Dictionary<int, List<TimelineEvent>>();
    }
}
