using Starhelm.Util;
using Starhelm.Content;
using Starhelm.Engine.Core;
using Starhelm.Engine.Json;
using Starhelm.Engine.Storage;

namespace Starhelm.Timeline.History;

/// <summary>
/// The history of the mission: every captain, timeline event, achievement, modificator, journey and death,
/// stored as one compact JSON array under "TimelineHistory". It needs no screen; the mission state holds one.
/// </summary>
public sealed class MissionHistory
{
    public const string StoreKey = "TimelineHistory";

    /// <summary>Where a stored history that cannot be read is kept, so nothing of it is lost.</summary>
    public const string UnreadableKey = "TimelineHistoryUnreadable";

    private List<TimelineEvent>? entries;
    private CompactJsonWriter? writer;
    private Dictionary<int, List<TimelineEvent>> byYear = [];

    /// <summary>Every entry in history order, read from the store the first time it is needed.</summary>
    public List<TimelineEvent> Entries => entries ?? Read();

    /// <summary>The entries of each year that has any, in history order.</summary>
    public IReadOnlyDictionary<int, List<TimelineEvent>> ByYear
    {
        get
        {
            EnsureRead();
            return byYear;
        }
    }

    private void EnsureRead()
    {
        if (entries == null)
            Read();
    }

    /// <summary>
    /// Adds an entry in its sorted place, writes the whole history again and reads it back, so the live history
    /// is always what is stored.
    /// </summary>
    public void Record(TimelineEvent.TimelineEventType type, int year, string? id, Location location)
    {
        var history = Entries;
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
        Save();
        // Texts that need escaping (never the game's own ids) take the long way, so they read back exactly as stored.
        if (AllIdsPlain(history))
            ReadBackWritten(history);
        else
            Read();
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
    /// The history <see cref="Read"/> would read from the text just written from <paramref name="written"/>,
    /// without parsing it again: new entries, each field as its stored form reads. Every id must be a plain
    /// text, which reads back as itself.
    /// </summary>
    private void ReadBackWritten(List<TimelineEvent> written)
    {
        var history = new List<TimelineEvent>(written.Count);
        var years = new Dictionary<int, List<TimelineEvent>>();
        foreach (var source in written)
        {
            var entry = new TimelineEvent(ReadBack(source.type), source.year, source.id, ReadBack(source.location));
            history.Add(entry);
            AddToYear(years, entry);
        }
        entries = history;
        byYear = years;
    }

    private static void AddToYear(Dictionary<int, List<TimelineEvent>> years, TimelineEvent entry)
    {
        if (!years.TryGetValue(entry.year, out var ofYear))
            years[entry.year] = ofYear = [];
        ofYear.Add(entry);
    }

    // A value without a name is stored as its number, which reads back as the first name.
    private static TEnum ReadBack<TEnum>(TEnum value) where TEnum : struct, Enum =>
        Enum.IsDefined(value) ? value : value.ToString().ToEnum<TEnum>();

    /// <summary>Reads the stored history again, dropping what is held in memory.</summary>
    public List<TimelineEvent> Read()
    {
        var store = Platform.Store;
        entries = [];
        byYear = [];
        if (store.TryGetValue(StoreKey, out var stored) && stored.IsInt)
        {
            KeepUnreadable(store, stored.ToString(), "it is a number, not a JSON array");
            return entries;
        }
        var text = store.GetString(StoreKey, "[]");
        if (!JsonText.TryParse(text, out var parsed, out var error) || parsed is not List<object?> items)
        {
            KeepUnreadable(store, text, parsed == null ? "it is not JSON (" + error + ")" : "it is not a JSON array");
            return entries;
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
            entries.Add(entry);
            AddToYear(byYear, entry);
        }
        if (skipped)
            KeepUnreadable(store, text, "some of its items are not objects");
        return entries;
    }

    /// <summary>Stores the whole history as one compact JSON array of {"type","year","id","location"} objects.</summary>
    public void Save()
    {
        var history = Entries;
        // One builder for the mission: a long history is a large text, and a fresh buffer each time costs more than writing it.
        writer ??= new CompactJsonWriter(new System.Text.StringBuilder());
        writer.Clear();
        var text = writer.Text;
        writer.StartArray();
        foreach (var entry in history)
            entry.WriteJson(writer);
        writer.EndArray();
        Platform.Store.SetString(StoreKey, text.ToString());
    }

    private static void KeepUnreadable(KeyValueStore store, string text, string why)
    {
        var earlier = store.GetString(UnreadableKey, "");
        if (earlier == text || earlier.EndsWith("\n" + text, StringComparison.Ordinal))
            return;
        store.SetString(UnreadableKey, earlier.Length == 0 ? text : earlier + "\n" + text);
        Log.Error($"[Timeline] The stored \"{StoreKey}\" cannot be read ({why}); it is kept under \"{UnreadableKey}\" and the history starts over from what could be read.");
    }
}
