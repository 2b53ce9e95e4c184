using System.Diagnostics;
using Starhelm.Engine.Core;
using Starhelm.Engine.Json;
using Starhelm.Engine.Storage;

namespace Starhelm.Tests.Storage;

// One test listens to the log, whose sinks live in the process-wide platform context that other tests replace.
[Collection("GlobalState")]
public class KeyValueStoreTests
{
    [Fact]
    public void Values_read_back_with_their_type_and_defaults_apply_otherwise()
    {
        var store = KeyValueStore.InMemory();
        store.SetInt("Year", 3018);
        store.SetString("Name", "Ada");
        Assert.Equal(3018, store.GetInt("Year"));
        Assert.Equal("Ada", store.GetString("Name"));
        Assert.Equal(7, store.GetInt("Missing", 7));
        Assert.Equal("none", store.GetString("Missing", "none"));
        Assert.Equal(-1, store.GetInt("Name", -1)); // a text is no integer
        // The mismatch works the other way too: an integer is not turned into text, the default is
        // returned.
        Assert.Equal("d", store.GetString("Year", "d"));
        Assert.True(store.HasKey("Year"));
        store.DeleteKey("Year");
        Assert.False(store.HasKey("Year"));
    }

    [Fact]
    public void A_saved_store_is_read_back_by_a_new_process_and_unsaved_changes_are_not_on_disk()
    {
        using var folder = new TempFolder();
        using (var store = KeyValueStore.OpenFile(Starhelm.Engine.Core.DataFolder.StorePath(folder.Path)))
        {
            store.SetInt("Year", 3042);
            store.SetInt("Negative", -5);
            store.SetString("Captain", "Maren \"Iron\" Oduya, ünïcødé 船长");
            store.SetString("Empty", "");
            store.SetString("Deleted", "soon gone");
            Assert.True(store.Save());
            // Deleted was already on disk from the first save, so the second one has to remove its
            // row and not merely skip it.
            store.DeleteKey("Deleted");
            store.SetInt("Unsaved", 1);
            store.SetInt("Year", 9999);
            Assert.True(store.Save());
            store.SetInt("Year", 1);       // never saved
            store.SetInt("Unsaved2", 2);
        }

        // Runs after the store is disposed, so this also shows that disposing does not save the
        // pending Year of 1.
        var dump = DumpInChildProcess(folder.Path);
        Assert.Equal(9999L, dump["Year"]);
        Assert.Equal(-5L, dump["Negative"]);
        Assert.Equal("Maren \"Iron\" Oduya, ünïcødé 船长", dump["Captain"]);
        Assert.Equal("", dump["Empty"]);
        Assert.Equal(1L, dump["Unsaved"]);
        Assert.False(dump.ContainsKey("Deleted"));
        Assert.False(dump.ContainsKey("Unsaved2"));
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("truncated")]
    public void A_damaged_file_is_moved_aside_once_and_a_fresh_store_works(string damage)
    {
        using var folder = new TempFolder();
        var path = folder.File("starhelm.db");
        if (damage == "garbage")
        {
            // A fixed byte pattern with no database header, the same in each run.
            File.WriteAllBytes(path, Enumerable.Range(0, 5000).Select(i => (byte)(i * 31 % 251)).ToArray());
        }
        else
        {
            using (var good = KeyValueStore.OpenFile(path))
            {
                // About 20,000 characters of values, so that cutting the file to a third loses
                // real content and not just unused space.
                for (var i = 0; i < 200; i++)
                    good.SetString("k" + i, new string('x', 100));
                good.Save();
            }
            // Pooled connections can keep the file open after the store is disposed; clearing them
            // lets the file be rewritten from outside.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            var bytes = File.ReadAllBytes(path);
            File.WriteAllBytes(path, bytes[..(bytes.Length / 3)]);
            // A write-ahead log left beside the file could supply the pages that were cut off and
            // hide the damage.
            foreach (var companion in new[] { path + "-wal", path + "-shm" })
                File.Delete(companion);
        }
        var original = File.ReadAllBytes(path);
        var log = new RecordingLogSink();
        Log.AddSink(log);
        try
        {
            using var store = KeyValueStore.OpenFile(path);
            store.SetInt("Fresh", 1);
            Assert.True(store.Save());
            // The journal companions may be moved along with the database, so they are left out
            // before counting.
            var aside = Directory.GetFiles(folder.Path, "starhelm.db.damaged-*").Where(f => !f.EndsWith("-wal") && !f.EndsWith("-shm")).ToArray();
            Assert.Single(aside);
            Assert.Equal(original, File.ReadAllBytes(aside[0])); // the old file is kept as it was
            // A single error must name both the path that was damaged and the place where the old
            // file went, so that a player can find it.
            var error = Assert.Single(log.At(LogLevel.Error), m => m.Contains(path));
            Assert.Contains(aside[0], error);
        }
        finally
        {
            Log.RemoveSink(log);
        }
        // Opening again shows that the replacement is a sound database and that its saved value
        // survives.
        using var reopened = KeyValueStore.OpenFile(path);
        Assert.Equal(1, reopened.GetInt("Fresh"));
    }

    [Fact]
    public void A_failed_save_keeps_the_changes_for_the_next_try()
    {
        var file = new FlakyFile();
        var store = KeyValueStore.Over(file);
        store.SetInt("Year", 3019);
        file.Fail = true;
        Assert.False(store.Save());
        Assert.True(store.HasUnsavedChanges);
        file.Fail = false;
        Assert.True(store.Save());
        Assert.Equal(3019L, file.Saved["Year"].Int);
    }

    [Fact]
    public void Setting_a_value_it_already_holds_writes_nothing_and_loses_nothing_pending()
    {
        var file = new FlakyFile();
        var store = KeyValueStore.Over(file);
        store.SetInt("Year", 3019);
        store.SetString("Name", "Ilse");
        Assert.True(store.Save());
        store.SetInt("Year", 3019);
        // Makes a second string object with the same characters, so the comparison has to go by
        // content and not by reference.
        store.SetString("Name", new string("Ilse".ToCharArray()));
        Assert.False(store.HasUnsavedChanges);
        // With nothing pending Save still returns true, but the commit count stays at 1.
        Assert.True(store.Save());
        Assert.Equal(1, file.Commits);

        // Pending after a failed save, then set to the same value again: still written by the next save.
        store.SetInt("Year", 3020);
        file.Fail = true;
        Assert.False(store.Save());
        file.Fail = false;
        // The value equals the one in memory but is not on disk yet. Treating it as unchanged must
        // not drop the pending mark left by the failed save.
        store.SetInt("Year", 3020);
        Assert.True(store.Save());
        Assert.Equal(3020L, file.Saved["Year"].Int);

        // A deleted key set back to its old value is written again.
        store.DeleteKey("Name");
        // If the set were compared with the last saved value and skipped, the pending deletion
        // would still remove the key.
        store.SetString("Name", "Ilse");
        Assert.True(store.Save());
        Assert.Equal("Ilse", file.Saved["Name"].Text);
        // An integer and a text are different values even when they read alike.
        store.SetString("Year", "3020");
        Assert.True(store.Save());
        Assert.False(file.Saved["Year"].IsInt);
    }

    /// <summary>
    /// Stands in for the database file; a test switches Fail on and off between saves and reads
    /// Saved as if it were the disk.
    /// </summary>
    private sealed class FlakyFile : IStoreFile
    {
        public bool Fail { get; set; }

        /// <summary>
        /// Counts successful commits only, as a failing one throws before reaching the increment.
        /// </summary>
        public int Commits { get; private set; }

        public Dictionary<string, StoreValue> Saved { get; } = [];

        public IReadOnlyDictionary<string, StoreValue> ReadAll() => Saved;

        /// <summary>
        /// Throws before touching Saved, so a failed commit changes nothing, like a transaction
        /// that is rolled back.
        /// </summary>
        public void Commit(IReadOnlyDictionary<string, StoreValue> changed, IReadOnlyCollection<string> deleted)
        {
            if (Fail)
                throw new IOException("disk full");
            Commits++;
            foreach (var (k, v) in changed)
                Saved[k] = v;
            foreach (var k in deleted)
                Saved.Remove(k);
        }

        public void Dispose()
        {
        }
    }

    /// <summary>
    /// Runs the tools' dump command in its own process, which shares no memory or pooled
    /// connections with the test, and parses what it prints.
    /// </summary>
    private static OrderedDictionary<string, object?> DumpInChildProcess(string dataDir)
    {
        var tools = Path.Combine(AppContext.BaseDirectory, "starhelm-tools.dll");
        var start = new ProcessStartInfo("dotnet", ["exec", tools, "save", "dump", "--data-dir", dataDir])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEnd();
        var errors = process.StandardError.ReadToEnd();
        process.WaitForExit();
        // The child's error output becomes the failure message, since an exit code alone would not
        // say what went wrong.
        Assert.True(process.ExitCode == 0, errors);
        return JsonText.ParseObject(output) ?? throw new InvalidOperationException("not a JSON object: " + output);
    }
}
