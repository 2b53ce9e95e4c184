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
        var stored = ReadStoredJson(StateKey, "{}") as IDictionary<string, object?>;
        if (stored == null)
            KeepUnreadable(StateKey, "not a JSON object");
        foreach (var element in SerializableData.ReadFromJson<T>())
        {
            if (stored != null && stored.TryGetValue(element.id, out var state))
            {
                if (state is IDictionary<string, object?> map)
                    element.DeserializeState(map);
                else
                    Log.Warning($"[Deck] The saved state of {element.RecordKind} \"{element.id}\" in \"{StateKey}\" is not an object; it starts fresh.");
            }
            elementsDictionary[element.id] = element;
        }
    }

    // Every turn saves every element, but only a few change: each element's JSON is kept with the state it was
    // written from and reused while that state is unchanged. The result is the same text as writing the whole
    // map at once.
    private readonly Dictionary<string, (OrderedDictionary<string, object?> State, string Json)> savedStates = new(StringComparer.Ordinal);
    private readonly System.Text.StringBuilder stateText = new();

    public virtual void SaveElementsState()
    {
        stateText.Clear();
        stateText.Append('{');
        var first = true;
        foreach (var element in elementsDictionary.Values)
        {
            var state = element.SerializeState();
            if (!savedStates.TryGetValue(element.id, out var saved) || !SameState(saved.State, state))
                savedStates[element.id] = saved = (state, JsonText.Write(state));
            if (!first)
                stateText.Append(',');
            first = false;
            stateText.Append(JsonText.Write(element.id)).Append(':').Append(saved.Json);
        }
        stateText.Append('}');
        Platform.Store.SetString(StateKey, stateText.ToString());
    }

    private static bool SameState(OrderedDictionary<string, object?> a, OrderedDictionary<string, object?> b)
    {
        if (a.Count != b.Count)
            return false;
        for (var i = 0; i < a.Count; i++)
        {
            var (keyA, valueA) = a.GetAt(i);
            var (keyB, valueB) = b.GetAt(i);
            // Only plain values compare equal; a list or map is always written afresh.
            if (keyA != keyB || valueA is System.Collections.IEnumerable and not string || !Equals(valueA, valueB))
                return false;
        }
        return true;
    }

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
        var text = Platform.Store.GetString(key, defaultText);
        if (text.Length == 0)
            text = defaultText;
        return JsonText.TryParse(text, out var value, out _) ? value : null;
    }

    // A damaged saved value is put aside under "{key}Unreadable" before the next save overwrites it.
    protected static void KeepUnreadable(string key, string why)
    {
        var text = Platform.Store.GetString(key, "");
        Platform.Store.SetString(key + "Unreadable", text);
        Log.Error($"[Deck] The stored \"{key}\" cannot be read ({why}); it is kept under \"{key}Unreadable\" and the deck starts from its definitions.");
    }
}
