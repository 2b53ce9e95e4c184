namespace Starhelm.Engine.Storage;

/// <summary>The permanent side of a <see cref="KeyValueStore"/>.</summary>
public interface IStoreFile : IDisposable
{
    /// <summary>Every stored entry.</summary>
    IReadOnlyDictionary<string, StoreValue> ReadAll();

    /// <summary>Writes the changed and deleted keys atomically: all of them or none.</summary>
    void Commit(IReadOnlyDictionary<string, StoreValue> changed, IReadOnlyCollection<string> deleted);
}
