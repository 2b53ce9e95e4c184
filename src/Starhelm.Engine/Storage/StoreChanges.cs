namespace Starhelm.Engine.Storage;

/// <summary>What one save writes: changed and deleted keys, lists emptied (or all of them), then items appended to lists.</summary>
public sealed record StoreChanges(
    IReadOnlyDictionary<string, StoreValue> Changed,
    IReadOnlyCollection<string> Deleted,
    IReadOnlyCollection<string> ClearedLists,
    IReadOnlyDictionary<string, List<string>> AppendedItems,
    bool ClearAllLists = false);
