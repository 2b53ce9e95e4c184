namespace Starhelm.Engine.Storage;

/// <summary>The permanent side of a <see cref="KeyValueStore"/>.</summary>
public interface IStoreFile : IDisposable
{
    /// <summary>Every stored entry.</summary>
    IReadOnlyDictionary<string, StoreValue> ReadAll();

    /// <summary>Writes the changed and deleted keys atomically: all of them or none.</summary>
    void Commit(IReadOnlyDictionary<string, StoreValue> changed, IReadOnlyCollection<string> deleted);

    /// <summary>The items of a stored list, in the order they were appended.</summary>
    IReadOnlyList<string> ReadList(string list) => [];

    /// <summary>The items of a stored list, each read from its UTF-8 text by <paramref name="read"/>.</summary>
    List<T> ReadList<T>(string list, ListItemReader<T> read) =>
        [.. ReadList(list).Select(item => read(System.Text.Encoding.UTF8.GetBytes(item)))];

    /// <summary>Writes keys and list items atomically: all of them or none.</summary>
    void Commit(StoreChanges changes)
    {
        if (changes.AppendedItems.Count > 0 || changes.ClearedLists.Count > 0 || changes.ClearAllLists)
            throw new NotSupportedException("This store keeps no lists.");
        Commit(changes.Changed, changes.Deleted);
    }

    /// <summary>True when the file can be read and never written.</summary>
    bool IsReadOnly => false;
}
