using Starhelm.Engine.Core;

namespace Starhelm.Engine.Storage;

/// <summary>
/// The player's saved data: integers and texts by key. Reads and writes work on memory; nothing reaches the
/// disk until <see cref="Save"/>, which writes every change since the last save in one transaction. The saved
/// game is read on another thread while the window opens, so every call takes the store's lock.
/// </summary>
public sealed class KeyValueStore : IDisposable
{
    private readonly Dictionary<string, StoreValue> values;
    private readonly Dictionary<string, StoreValue> changed = new(StringComparer.Ordinal);
    private readonly HashSet<string> deleted = new(StringComparer.Ordinal);
    private readonly IStoreFile? file;
    private readonly Lock gate = new();

    private KeyValueStore(IStoreFile? file, IReadOnlyDictionary<string, StoreValue> contents)
    {
        this.file = file;
        values = new Dictionary<string, StoreValue>(contents, StringComparer.Ordinal);
    }

    /// <summary>Where the store lives on disk, or null for a store in memory.</summary>
    public string? FilePath => (file as SqliteStoreFile)?.Path;

    /// <summary>True when changes are waiting for <see cref="Save"/>.</summary>
    public bool HasUnsavedChanges
    {
        get
        {
            lock (gate)
                return changed.Count > 0 || deleted.Count > 0;
        }
    }

    /// <summary>Every key, as they stand now (a copy).</summary>
    public IEnumerable<string> Keys
    {
        get
        {
            lock (gate)
                return values.Keys.ToArray();
        }
    }

    /// <summary>A store that never touches the disk (tests and tools).</summary>
    public static KeyValueStore InMemory() => new(null, new Dictionary<string, StoreValue>());

    /// <summary>Opens the store file at <paramref name="path"/>; a damaged file is moved aside and a fresh store used.</summary>
    public static KeyValueStore OpenFile(string path)
    {
        var storeFile = SqliteStoreFile.OpenOrRecover(path, out var contents);
        return new KeyValueStore(storeFile, contents);
    }

    /// <summary>A store over any permanent side (tests use it to inject failures).</summary>
    public static KeyValueStore Over(IStoreFile storeFile) => new(storeFile, storeFile.ReadAll());

    public bool HasKey(string key)
    {
        lock (gate)
            return values.ContainsKey(key);
    }

    /// <summary>The integer under <paramref name="key"/>; the default when absent or when it holds a text.</summary>
    public int GetInt(string key, int defaultValue = 0)
    {
        lock (gate)
            return values.TryGetValue(key, out var value) && value.IsInt ? (int)value.Int : defaultValue;
    }

    /// <summary>The text under <paramref name="key"/>; the default when absent or when it holds an integer.</summary>
    public string GetString(string key, string defaultValue = "")
    {
        lock (gate)
            return values.TryGetValue(key, out var value) && !value.IsInt ? value.Text ?? "" : defaultValue;
    }

    public bool TryGetValue(string key, out StoreValue value)
    {
        lock (gate)
            return values.TryGetValue(key, out value);
    }

    public void SetInt(string key, int value) => Set(key, StoreValue.FromInt(value));

    public void SetString(string key, string value) => Set(key, StoreValue.FromText(value ?? ""));

    public void DeleteKey(string key)
    {
        lock (gate)
        {
            if (!values.Remove(key))
                return;
            changed.Remove(key);
            deleted.Add(key);
        }
    }

    public void DeleteAll()
    {
        foreach (var key in Keys)
            DeleteKey(key);
    }

    /// <summary>
    /// Writes every change since the last save in one transaction. A failed write is logged and the changes
    /// stay pending, so the next save tries them again.
    /// </summary>
    public bool Save()
    {
        lock (gate)
            return SaveChanges();
    }

    private bool SaveChanges()
    {
        if (file == null || (changed.Count == 0 && deleted.Count == 0))
        {
            changed.Clear();
            deleted.Clear();
            return true;
        }
        try
        {
            file.Commit(changed, deleted);
            changed.Clear();
            deleted.Clear();
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error($"Saving the game to {FilePath ?? "the store"} failed ({e.Message.Trim()}); the changes are kept and saved again next time.");
            return false;
        }
    }

    public void Dispose() => file?.Dispose();

    private void Set(string key, StoreValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            // Every turn sets every key of the game; the unchanged ones are already on disk or already pending.
            if (values.TryGetValue(key, out var current) && current == value)
                return;
            values[key] = value;
            changed[key] = value;
            deleted.Remove(key);
        }
    }
}
