using Starhelm.Content;
using Starhelm.Engine.Core;
using Starhelm.Engine.Json;
using Starhelm.Engine.Storage;
using Starhelm.Util;

namespace Starhelm.Timeline.History;

/// <summary>
/// The history of the mission: every captain, timeline event, achievement, modificator, journey and death. Each
/// entry is one stored row, appended in the turn's save, so a record costs the same at fifty entries and at
/// two hundred thousand. The live history is kept sorted by year, then type, entries alike keeping the order
/// they happened. Older saves kept the whole history as one JSON text under "TimelineHistory": it is read
/// once, moved into rows and removed with the next save. It needs no screen; the mission state holds one.
/// </summary>
public sealed class MissionHistory
{
    /// <summary>The key of the history as one JSON text, in saves before it had rows of its own.</summary>
    public const string StoreKey = "TimelineHistory";

    /// <summary>Where stored history that cannot be read is kept, so nothing of it is lost.</summary>
    public const string UnreadableKey = "TimelineHistoryUnreadable";

    /// <summary>The store's list holding one entry per item.</summary>
    public const string ListName = "Timeline";

    private static readonly TimelineEvent UnreadableRow = new();

    private List<TimelineEvent>? entries;
    private int sortedCount = -1;
    // Built when the screen first asks: a long history has an entry or two for nearly every year.
    private Dictionary<int, List<TimelineEvent>>? byYear;

    /// <summary>Every entry in history order, read from the store the first time it is needed.</summary>
    public List<TimelineEvent> Entries => entries ?? Read();

    /// <summary>The entries of each year that has any, in history order.</summary>
    public IReadOnlyDictionary<int, List<TimelineEvent>> ByYear
    {
        get
        {
            var history = Entries;
            if (byYear == null)
            {
                byYear = [];
                foreach (var entry in history)
                {
                    if (!byYear.TryGetValue(entry.year, out var ofYear))
                        byYear[entry.year] = ofYear = [];
                    ofYear.Add(entry);
                }
            }
            return byYear;
        }
    }

    /// <summary>Adds an entry in its sorted place and appends its row to the store for the turn's save.</summary>
    public void Record(TimelineEvent.TimelineEventType type, int year, string? id, Location location)
    {
        var history = Entries;
        // A value without a name is stored as its number, which reads back as the first name: it is recorded so.
        var entry = new TimelineEvent(ReadBack(type), year, id, ReadBack(location));
        // The list is public: one changed from outside since it was last known sorted is checked again.
        if (history.Count != sortedCount && !IsSorted(history))
            SortInPlace(history);
        history.Insert(UpperBound(history, entry), entry);
        sortedCount = history.Count;
        if (byYear != null)
        {
            if (!byYear.TryGetValue(year, out var ofYear))
                byYear[year] = ofYear = [];
            ofYear.Insert(UpperBound(ofYear, entry), entry);
        }
        Platform.Store.AppendToList(ListName, entry.ToStoredText());
    }

    private static TEnum ReadBack<TEnum>(TEnum value) where TEnum : struct, Enum =>
        Enum.IsDefined(value) ? value : value.ToString().ToEnum<TEnum>();

    private static bool IsSorted(List<TimelineEvent> history)
    {
        for (var i = 1; i < history.Count; i++)
        {
            if (history[i - 1].CompareTo(history[i]) > 0)
                return false;
        }
        return true;
    }

    // A stable sort keeps entries of the same year and type in the order they happened.
    private static void SortInPlace(List<TimelineEvent> history)
    {
        var sorted = history.Where(e => e != null).OrderBy(e => e, Comparer<TimelineEvent>.Create((a, b) => a.CompareTo(b))).ToList();
        history.Clear();
        history.AddRange(sorted);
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

    /// <summary>Reads the stored history again, dropping what is held in memory.</summary>
    public List<TimelineEvent> Read() => Read(Platform.Store);

    internal List<TimelineEvent> Read(KeyValueStore store)
    {
        var ids = new Dictionary<string, string>(StringComparer.Ordinal);
        var rows = store.ReadList(ListName, utf8 => TimelineEvent.FromStoredUtf8(utf8, ids) ?? UnreadableRow);
        // A row that is not an entry reads as a marker; nearly always there is none to take out.
        var history = rows;
        var rowsHadUnreadable = history.Contains(UnreadableRow);
        if (rowsHadUnreadable)
            history.RemoveAll(entry => ReferenceEquals(entry, UnreadableRow));
        // Rows that cannot be read stay stored as they are; their text is kept aside once for a look.
        var unreadable = rows.Count == 0 || !rowsHadUnreadable ? [] : store.ReadList(ListName).Where(row => TimelineEvent.FromStoredText(row) == null).ToList();
        if (unreadable.Count > 0)
            KeepUnreadable(store, string.Join("\n", unreadable), $"{unreadable.Count} of the rows of the list \"{ListName}\" are not JSON objects; they stay stored and are skipped");
        if (store.HasKey(StoreKey))
            Migrate(store, history);
        if (!IsSorted(history))
            SortInPlace(history);
        entries = history;
        sortedCount = history.Count;
        byYear = null;
        return history;
    }

    // The old single text: every entry it holds becomes a row (after any rows already there), and the key goes
    // with the next save. A damaged text gives up only the pieces that cannot be read; the text is kept aside.
    private static void Migrate(KeyValueStore store, List<TimelineEvent> history)
    {
        store.TryGetValue(StoreKey, out var stored);
        var text = stored.ToString();
        var migrated = new List<TimelineEvent>();
        if (stored.IsInt)
            KeepUnreadable(store, text, "it is a number, not a JSON array");
        else if (JsonText.TryParse(text, out var parsed, out var error) && parsed is List<object?> items)
        {
            var skipped = false;
            foreach (var item in items)
            {
                if (item is IDictionary<string, object?> map)
                    migrated.Add(TimelineEvent.FromJson(map));
                else
                    skipped = true;
            }
            if (skipped)
                KeepUnreadable(store, text, "some of its items are not objects");
        }
        else
        {
            foreach (var piece in JsonSalvage.Objects(text))
            {
                var entry = TimelineEvent.FromStoredText(piece);
                if (entry != null)
                    migrated.Add(entry);
            }
            KeepUnreadable(store, text, (parsed == null ? "it is not JSON (" + error + ")" : "it is not a JSON array") + $"; the {migrated.Count} entries found in it are kept");
        }
        // The old text was kept sorted; a stable sort keeps its order and settles any that was not.
        SortInPlace(migrated);
        foreach (var entry in migrated)
        {
            store.AppendToList(ListName, entry.ToStoredText());
            history.Add(entry);
        }
        store.DeleteKey(StoreKey);
        Log.Info($"[Timeline] The stored history was moved from one text into {migrated.Count} rows.");
    }

    /// <summary>Stores the history held in memory as the whole list again (tools and tests that build one).</summary>
    public void Save()
    {
        var history = Entries;
        var store = Platform.Store;
        store.ClearList(ListName);
        foreach (var entry in history)
            store.AppendToList(ListName, entry.ToStoredText());
    }

    /// <summary>The whole stored history as the one JSON array text older saves kept, in history order.</summary>
    public static string StoredText(KeyValueStore store)
    {
        var history = new MissionHistory().Read(store);
        var text = new System.Text.StringBuilder(history.Count * 72 + 2).Append('[');
        for (var i = 0; i < history.Count; i++)
        {
            if (i > 0)
                text.Append(',');
            text.Append(history[i].ToStoredText());
        }
        return text.Append(']').ToString();
    }

    private static void KeepUnreadable(KeyValueStore store, string text, string why)
    {
        var earlier = store.GetString(UnreadableKey, "");
        if (earlier == text || earlier.EndsWith("\n" + text, StringComparison.Ordinal))
            return;
        store.SetString(UnreadableKey, earlier.Length == 0 ? text : earlier + "\n" + text);
        Log.Error($"[Timeline] The stored history (\"{StoreKey}\") cannot be read whole ({why}); what could not be read is kept under \"{UnreadableKey}\" and the history goes on from the rest.");
    }
}
