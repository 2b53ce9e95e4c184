using System.Collections;
using Starhelm.Engine.Core;
using Starhelm.Engine.Json;

namespace Starhelm.Content;

/// <summary>A deck of collectibles with their stored state under "{deck class}State".</summary>
public abstract class Deck<T> : Deck, IEnumerable<T> where T : CollectibleElement, new()
{
    protected OrderedDictionary<string, T> elementsDictionary = new();

    public string DeckName => GetType().Name;

    public string StateKey => DeckName + "State";

    public int Count => elementsDictionary.Count;

    public virtual IEnumerator<T> GetEnumerator() => elementsDictionary.Values.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    internal override void ReadDeckFromStore() => ReadDeck();

    /// <summary>Loads the records and overlays their stored state; stored ids with no record are ignored.</summary>
    public virtual void ReadDeck()
    {
        elementsDictionary = new OrderedDictionary<string, T>();
        keptStates.Clear();
        var stored = ReadStoredJson(StateKey, "{}") as IDictionary<string, object?>;
        if (stored == null)
        {
            KeepUnreadable(StateKey, "not a JSON object");
            stored = SalvageStates(Platform.Store.GetString(StateKey, ""));
        }
        foreach (var element in SerializableData.ReadFromJson<T>())
        {
            if (stored.TryGetValue(element.id, out var state))
            {
                if (state is IDictionary<string, object?> map)
                {
                    element.DeserializeState(map);
                    element.unknownStateFields = UnknownFields(element, map);
                }
                else
                    Log.Warning($"[Deck] The saved state of {element.RecordKind} \"{element.id}\" in \"{StateKey}\" is not an object; it starts fresh.");
            }
            elementsDictionary[element.id] = element;
        }
        // Records this version does not define (a newer version's, or ones taken out) keep their progress.
        foreach (var (id, state) in stored)
        {
            if (!elementsDictionary.ContainsKey(id))
                keptStates[id] = JsonText.Write(state);
        }
    }

    // The states of a damaged text that can still be read, one record at a time.
    private IDictionary<string, object?> SalvageStates(string text)
    {
        var states = new Dictionary<string, object?>(StringComparer.Ordinal);
        foreach (var (id, value) in Starhelm.Util.JsonSalvage.Members(text))
        {
            if (JsonText.TryParse(value, out var state, out _) && state is IDictionary<string, object?>)
                states[id] = state;
        }
        if (states.Count > 0)
            Log.Warning($"[Deck] {states.Count} records' progress could still be read from the damaged \"{StateKey}\".");
        return states;
    }

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, HashSet<string>> fieldsByType = new();

    // Fields a newer version saved and this one does not read are written back as they were.
    private static OrderedDictionary<string, object?>? UnknownFields(T element, IDictionary<string, object?> state)
    {
        var known = fieldsByType.GetOrAdd(element.GetType(), _ => [.. element.SerializeState().Keys]);
        OrderedDictionary<string, object?>? unknown = null;
        foreach (var (name, value) in state)
        {
            if (!known.Contains(name))
                (unknown ??= [])[name] = value;
        }
        return unknown;
    }

    /// <summary>The stored states of records this version does not define, by id, kept to be written back.</summary>
    private readonly OrderedDictionary<string, string> keptStates = new(StringComparer.Ordinal);

    // Every turn saves every element, but only a few change. Each element tells its saved fields as it always
    // does; when they are the very fields its kept JSON was written from, that JSON is used again. The result is
    // the same text as writing the whole map of states at once. A record class that still overrides the map form
    // is written through its map, so what it describes there is what gets saved.
    private readonly System.Text.StringBuilder stateText = new();
    private readonly StateFieldRecorder recorder = new();
    private CompactJsonWriter? stateWriter;

    public virtual void SaveElementsState()
    {
        Platform.Store.SetString(StateKey, WriteElementsState());
    }

    /// <summary>The text stored under <see cref="StateKey"/>: every element's state by id, in deck order.</summary>
    internal string WriteElementsState()
    {
        var writer = stateWriter ??= new CompactJsonWriter(stateText);
        writer.Clear();
        writer.StartObject();
        foreach (var element in elementsDictionary.Values)
        {
            writer.PropertyName(element.id);
            if (WritesStateDirectly(element.GetType()))
            {
                recorder.Clear();
                element.WriteState(recorder);
                var saved = element.savedStateText;
                if (saved == null || !recorder.Matches(saved.Fields))
                    element.savedStateText = saved = new SavedStateText(recorder.Fields(), recorder.WriteJson());
                writer.Raw(element.unknownStateFields == null ? saved.Json : WithFields(saved.Json, element.unknownStateFields));
            }
            else
            {
                var state = element.SerializeState();
                foreach (var (name, value) in element.unknownStateFields ?? [])
                    state.TryAdd(name, value);
                writer.Raw(JsonText.Write(state));
            }
        }
        foreach (var (id, state) in keptStates)
        {
            writer.PropertyName(id);
            writer.Raw(state);
        }
        writer.EndObject();
        // Most decks do not change in a turn: the text already stored is reused rather than copied again.
        if (lastStateText == null || !stateText.Equals(lastStateText.AsSpan()))
            lastStateText = stateText.ToString();
        return lastStateText;
    }

    private string? lastStateText;

    private static string WithFields(string json, OrderedDictionary<string, object?> fields)
    {
        var state = JsonText.TryParse(json, out var parsed, out _) && parsed is IDictionary<string, object?> map
            ? new OrderedDictionary<string, object?>(map) : [];
        foreach (var (name, value) in fields)
            state.TryAdd(name, value);
        return JsonText.Write(state);
    }

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, bool> directWriters = new();

    /// <summary>True when the class keeps the base map form, which is built from <see cref="CollectibleElement.WriteState"/>.</summary>
    internal static bool WritesStateDirectly(Type recordType) => directWriters.GetOrAdd(recordType, type =>
        type.GetMethod(nameof(CollectibleElement.SerializeState), Type.EmptyTypes)?.DeclaringType == typeof(CollectibleElement));

    public T? GetElement(string elementId) => elementId == null ? null : elementsDictionary.GetValueOrDefault(elementId);

    public int GetElementIndex(T element) => element == null ? -1 : elementsDictionary.IndexOf(element.id);

    public override int GetUnviewedUnlockedElementsCount() => elementsDictionary.Values.Count(e => e.IsDiscovered && !e.viewed);

    public override int GetUnlockedElementsCount() => elementsDictionary.Values.Count(e => e.IsDiscovered);

    /// <summary>Discovered share in whole percent, halves to even; an empty deck is 0.</summary>
    public override int GetUnlockedElementsPercentage()
    {
        if (elementsDictionary.Count == 0)
            return 0;
        var share = 100f * GetUnlockedElementsCount() / elementsDictionary.Count;
        return (int)MathF.Round(share, MidpointRounding.ToEven);
    }

    /// <summary>The parsed stored value, or null when it cannot be read (the text is then kept aside).</summary>
    protected static object? ReadStoredJson(string key, string defaultText)
    {
        // A number where the JSON text belongs is as unreadable as broken JSON.
        if (Platform.Store.TryGetValue(key, out var stored) && stored.IsInt)
            return null;
        var text = Platform.Store.GetString(key, defaultText);
        if (text.Length == 0)
            text = defaultText;
        return JsonText.TryParse(text, out var value, out _) ? value : null;
    }

    // A damaged saved value is put aside under "{key}Unreadable" before the next save overwrites it.
    protected static void KeepUnreadable(string key, string why)
    {
        Platform.Store.TryGetValue(key, out var stored);
        Platform.Store.SetString(key + "Unreadable", stored.ToString());
        Log.Error($"[Deck] The stored \"{key}\" cannot be read ({why}); it is kept under \"{key}Unreadable\" and the deck starts from its definitions.");
    }
}
