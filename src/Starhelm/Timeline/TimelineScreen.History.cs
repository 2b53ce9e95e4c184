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

    public static void RecordNewEvent(TimelineEvent.TimelineEventType type, int year, string? id, Location location)
    {
        var history = TimelineHistory;
        history.Add(new TimelineEvent(type, year, id, location));
        // A stable sort keeps entries of the same year and type in the order they happened.
        var sorted = history.OrderBy(entry => entry, Comparer<TimelineEvent>.Create((a, b) => a.CompareTo(b))).ToList();
        history.Clear();
        history.AddRange(sorted);
        SaveTimelineHistory();
        ReadTimelineHistory();
    }

    public static List<TimelineEvent> ReadTimelineHistory()
    {
        timelineHistory = [];
        timelineDict = new Dictionary<int, List<TimelineEvent>>();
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

    public static void SaveTimelineHistory()
    {
        var entries = TimelineHistory.Select(entry => (object?)entry.ToJsonDict()).ToList();
        Platform.Store.SetString(TimelineHistoryKey, JsonText.Write(entries));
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
