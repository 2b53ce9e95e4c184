using Starhelm.Engine.Core;
using Starhelm.Engine.Json;

namespace Starhelm.Content;

/// <summary>
/// A deck that draws: each draw re-evaluates every record's restrictions to build the pool, serves queued
/// requests first, and otherwise picks at random with weights that favour records drawn less often.
/// </summary>
public class RandomDeck<T> : Deck<T> where T : RandomDeckElement, new()
{
    protected List<T> elementsList = [];
    protected List<T> requestedElementsList = [];
    protected int maxSurfaces = 1;

    public string RequestListKey => DeckName + "RequestList";

    public bool AnyRequestPending => requestedElementsList is { Count: > 0 };

    /// <summary>The queued requests, first to be served first.</summary>
    public IReadOnlyList<T> RequestedElements => requestedElementsList;

    public int MaxSurfaces => maxSurfaces;

    public override void ReadDeck()
    {
        base.ReadDeck();
        elementsList = [];
        requestedElementsList = [];
        foreach (var element in elementsDictionary.Values)
            maxSurfaces = Math.Max(maxSurfaces, element.surfacedTimes);
        if (ReadStoredJson(RequestListKey, "[]") is not List<object?> ids)
        {
            KeepUnreadable(RequestListKey, "not a JSON array");
            return;
        }
        foreach (var id in ids)
        {
            // Content changes between versions must not break old saves.
            if (id is string text && elementsDictionary.TryGetValue(text, out var element))
                requestedElementsList.Add(element);
            else
                Log.Warning($"[Deck] The saved request {DefinitionValues.Describe(id)} in \"{RequestListKey}\" names no record of {DeckName}; it is skipped.");
        }
    }

    public override void SaveElementsState()
    {
        base.SaveElementsState();
        Platform.Store.SetString(RequestListKey, WriteRequestList());
    }

    /// <summary>The text stored under <see cref="RequestListKey"/>: the queued ids, first to be served first.</summary>
    internal string WriteRequestList()
    {
        if (requestedElementsList.Count == 0)
            return "[]";
        var text = new System.Text.StringBuilder();
        var writer = new CompactJsonWriter(text);
        writer.StartArray();
        foreach (var element in requestedElementsList)
            writer.String(element.id);
        writer.EndArray();
        return text.ToString();
    }

    /// <summary>The next record: requests first, otherwise a weighted random pick from the pool; null when neither.</summary>
    public T? GetNext()
    {
        FillElementsList();
        T? element;
        if (requestedElementsList.Count > 0)
        {
            // Queued records are served whatever their restrictions say now.
            element = requestedElementsList[0];
            requestedElementsList.RemoveAt(0);
        }
        else
        {
            element = GetRandomElement();
        }
        MarkUsed(element);
        return element;
    }

    private void FillElementsList()
    {
        elementsList.Clear();
        foreach (var e in elementsDictionary.Values)
        {
            if (!CheckBasicRestrictions(e))
                continue;
            if (!CheckEventsRestrictions(e))
                e.IsUnlocked = false;
            else if (CheckNecessities(e))
                RequestSetNextElement(e.id, immediate: false);
            else if (CheckOtherRestrictions(e))
            {
                e.IsUnlocked = true;
                elementsList.Add(e);
            }
        }
    }

    /// <summary>The pool and random pick of a draw, without serving requests or marking anything used (odds checks).</summary>
    internal T? PickAtRandom()
    {
        FillElementsList();
        return GetRandomElement();
    }

    /// <summary>Queues a record (front when immediate); unknown, empty or already queued ids change nothing.</summary>
    public void RequestSetNextElement(string? elementId, bool immediate)
    {
        if (string.IsNullOrEmpty(elementId) || !elementsDictionary.TryGetValue(elementId, out var element))
            return;
        if (requestedElementsList.Contains(element))
            return;
        if (immediate)
            requestedElementsList.Insert(0, element);
        else
            requestedElementsList.Add(element);
    }

    /// <summary>A new captain: every record may come again under them.</summary>
    public void CaptainDeath()
    {
        foreach (var element in elementsDictionary.Values)
            element.surfacedTimesForCaptain = 1;
    }

    public void ClearRequestedElementsList() => requestedElementsList.Clear();

    public void MarkUsed(T? deckElement)
    {
        if (deckElement == null)
            return;
        deckElement.MarkUsed();
        maxSurfaces = Math.Max(maxSurfaces, deckElement.surfacedTimes);
    }

    protected int SurfaceWeight(T element) => maxSurfaces - element.surfacedTimes + 1;

    protected virtual T? GetRandomElement() => elementsList.RandomWeighted(SurfaceWeight);

    protected virtual bool CheckNecessities(T element) => false;

    protected virtual bool CheckBasicRestrictions(T element) => true;

    protected virtual bool CheckEventsRestrictions(T element) => true;

    protected virtual bool CheckOtherRestrictions(T element) => true;
}
