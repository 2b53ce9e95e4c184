using Starhelm.Engine.Core;

namespace Starhelm.Engine.Storage;

/// <summary>
/// The player's saved data: integers and texts by key, and lists of texts that only grow (one row per item, so
/// adding to a long list costs the same as adding to a short one). Reads and writes work on memory; nothing
/// reaches the disk until <see cref="Save"/>, which writes every change since the last save in one
/// transaction. The saved game is read on another thread while the window opens, so every call takes the
/// store's lock. A store that cannot save says why in <see cref="Problem"/>; the game plays on either way.
/// </summary>
public sealed class KeyValueStore : IDisposable
{
    private readonly Dictionary<string, StoreValue> values;
    private readonly Dictionary<string, StoreValue> changed = new(StringComparer.Ordinal);
    private readonly HashSet<string> deleted = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<string>> appended = new(StringComparer.Ordinal);
    private readonly HashSet<string> clearedLists = new(StringComparer.Ordinal);
    private bool clearAllLists;
    // A store without a file keeps its lists here.
    private readonly Dictionary<string, List<string>> memoryLists = new(StringComparer.Ordinal);
    private readonly IStoreFile? file;
    private readonly Lock gate = new();
    private readonly string? unavailablePath;

    private KeyValueStore(IStoreFile? file, IReadOnlyDictionary<string, StoreValue> contents, StoreProblem problem = StoreProblem.None, string? unavailablePath = null)
    {
        this.file = file;
        values = new Dictionary<string, StoreValue>(contents, StringComparer.Ordinal);
        Problem = file?.IsReadOnly == true ? StoreProblem.ReadOnly : problem;
        this.unavailablePath = unavailablePath;
    }

    /// <summary>Where the store lives on disk, or null for a store in memory.</summary>
    public string? FilePath => (file as SqliteStoreFile)?.Path ?? unavailablePath;

    /// <summary>Why saving does not reach the disk now; <see cref="StoreProblem.None"/> when it does.</summary>
    public StoreProblem Problem { get; private set; }

    /// <summary>True when saves are kept in memory only, for good (read-only file or folder, a newer save, another instance).</summary>
    public bool IsReadOnly => Problem is StoreProblem.ReadOnly or StoreProblem.NewerVersion or StoreProblem.OtherInstance;

    /// <summary>True when changes are waiting for <see cref="Save"/>.</summary>
    public bool HasUnsavedChanges
    {
        get
        {
            lock (gate)
                return changed.Count > 0 || deleted.Count > 0 || appended.Count > 0 || clearedLists.Count > 0 || clearAllLists;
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

    /// <summary>
    /// Opens the store file at <paramref name="path"/>: a damaged file is moved aside and a fresh store used; a
    /// file or folder that cannot be written is read and never saved to; one that cannot even be read (no
    /// folder, no permission) gives an empty store in memory. The game starts in every case.
    /// </summary>
    public static KeyValueStore OpenFile(string path)
    {
        try
        {
            var storeFile = SqliteStoreFile.OpenOrRecover(path, out var contents);
            return new KeyValueStore(storeFile, contents);
        }
        catch (StoreUnavailableException e)
        {
            Log.Error($"{e.Message}; the game is played without saving this run.");
            return new KeyValueStore(null, new Dictionary<string, StoreValue>(), StoreProblem.ReadOnly, path);
        }
    }

    /// <summary>Opens an existing store file for reading only (tools): nothing in or beside it is changed.</summary>
    public static KeyValueStore OpenReadOnly(string path)
    {
        var storeFile = SqliteStoreFile.OpenReadOnly(path);
        try
        {
            return new KeyValueStore(storeFile, storeFile.ReadAll());
        }
        catch
        {
            storeFile.Dispose();
            throw;
        }
    }

    /// <summary>A store over any permanent side (tests use it to inject failures).</summary>
    public static KeyValueStore Over(IStoreFile storeFile) => new(storeFile, storeFile.ReadAll());

    /// <summary>From now on nothing is written (a newer save, another instance); changes stay in memory.</summary>
    public void StopWriting(StoreProblem why)
    {
        lock (gate)
            Problem = why;
    }

    public bool HasKey(string key)
    {
        lock (gate)
            return values.ContainsKey(key);
    }

    /// <summary>
    /// The integer under <paramref name="key"/>; the default when absent, when it holds a text, or when it does
    /// not fit 32 bits (an error: it is never cut down to a different number).
    /// </summary>
    public int GetInt(string key, int defaultValue = 0)
    {
        StoreValue value;
        lock (gate)
        {
            if (!values.TryGetValue(key, out value) || !value.IsInt)
                return defaultValue;
        }
        if (value.Int is < int.MinValue or > int.MaxValue)
        {
            Log.Error($"[Store] The stored \"{key}\" ({value.Int}) does not fit a 32-bit whole number; {defaultValue} is used instead.");
            return defaultValue;
        }
        return (int)value.Int;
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

    /// <summary>Deletes every key and empties every list.</summary>
    public void DeleteAll()
    {
        foreach (var key in Keys)
            DeleteKey(key);
        lock (gate)
        {
            appended.Clear();
            memoryLists.Clear();
            clearedLists.Clear();
            clearAllLists = true;
        }
    }

    /// <summary>The items of a list in the order appended, saved or not (a copy).</summary>
    public List<string> ReadList(string list)
    {
        lock (gate)
        {
            var items = new List<string>();
            if (file == null)
            {
                if (memoryLists.TryGetValue(list, out var kept))
                    items.AddRange(kept);
            }
            else if (!clearAllLists && !clearedLists.Contains(list))
                items.AddRange(file.ReadList(list));
            if (appended.TryGetValue(list, out var pending))
                items.AddRange(pending);
            return items;
        }
    }

    /// <summary>The items of a list in the order appended, saved or not, each read by <paramref name="read"/>.</summary>
    public List<T> ReadList<T>(string list, ListItemReader<T> read)
    {
        lock (gate)
        {
            List<T> items;
            if (file == null)
                items = [.. (memoryLists.GetValueOrDefault(list) ?? []).Select(item => read(System.Text.Encoding.UTF8.GetBytes(item)))];
            else if (!clearAllLists && !clearedLists.Contains(list))
                items = file.ReadList(list, read);
            else
                items = [];
            if (appended.TryGetValue(list, out var pending))
            {
                foreach (var item in pending)
                    items.Add(read(System.Text.Encoding.UTF8.GetBytes(item)));
            }
            return items;
        }
    }

    /// <summary>Adds one item at the end of a list; it is written with the next save.</summary>
    public void AppendToList(string list, string item)
    {
        ArgumentNullException.ThrowIfNull(item);
        lock (gate)
        {
            if (!appended.TryGetValue(list, out var pending))
                appended[list] = pending = [];
            pending.Add(item);
        }
    }

    /// <summary>Empties a list; the next save writes it empty.</summary>
    public void ClearList(string list)
    {
        lock (gate)
            ClearListLocked(list);
    }

    private void ClearListLocked(string list)
    {
        appended.Remove(list);
        memoryLists.Remove(list);
        clearedLists.Add(list);
    }

    /// <summary>
    /// Writes every change since the last save in one transaction. A failed write is logged once and the
    /// changes stay pending, so the next save tries them again; the first save that works again says so.
    /// </summary>
    public bool Save()
    {
        lock (gate)
            return SaveChanges();
    }

    private bool SaveChanges()
    {
        if (file == null && Problem == StoreProblem.None)
        {
            foreach (var (list, items) in appended)
            {
                if (!memoryLists.TryGetValue(list, out var kept))
                    memoryLists[list] = kept = [];
                kept.AddRange(items);
            }
            ClearPending();
            return true;
        }
        if (file == null || IsReadOnly)
            return false;
        if (changed.Count == 0 && deleted.Count == 0 && appended.Count == 0 && clearedLists.Count == 0 && !clearAllLists)
            return true;
        try
        {
            file.Commit(new StoreChanges(changed, deleted, clearedLists, appended, clearAllLists));
            ClearPending();
            if (Problem == StoreProblem.SaveFailing)
            {
                Problem = StoreProblem.None;
                Log.Info($"Saving the game to {FilePath ?? "the store"} works again; everything kept since is saved.");
            }
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            if (Problem != StoreProblem.SaveFailing)
                Log.Error($"Saving the game to {FilePath ?? "the store"} failed ({e.Message.Trim()}); the changes are kept and saved again at every turn until it works.");
            Problem = StoreProblem.SaveFailing;
            return false;
        }
    }

    private void ClearPending()
    {
        changed.Clear();
        deleted.Clear();
        appended.Clear();
        clearedLists.Clear();
        clearAllLists = false;
    }

    public void Dispose()
    {
        lock (gate)
            file?.Dispose();
    }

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
