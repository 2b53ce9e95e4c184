/*
 * Runs the log, the key-value store and the save tools against real failing storage: /dev/full,
 * small tmpfs mounts, files altered behind the store's back, and a fuzzer. The store tests follow
 * one pattern: save something good, make the disk or file bad, then check the reported
 * StoreProblem, the values still readable and the bytes on disk. Tests that need a mount end early
 * where mounting is not possible, and unmount in a finally block before the temporary folder is
 * disposed. The sinks of Log and Console.Error are process-wide, so tests that replace them put
 * the old ones back.
 */
using Starhelm.Engine.Core;
using Starhelm.Engine.Storage;
using Starhelm.Tools.Save;
using Starhelm.Tools.State;

namespace Starhelm.Tests.Storage;

/// <summary>Full disks, read-only folders and damaged files: nothing throws, nothing saved is changed.</summary>
[Collection("GlobalState")]
public sealed class HostileDiskTests
{
    [Fact]
    public void A_log_on_a_full_disk_never_throws_and_a_long_one_rotates()
    {
        // Every write to /dev/full fails with "No space left on device".
        using (var full = new FileLogSink("/dev/full"))
        {
            // Repeated writes show that the sink keeps accepting lines after its first failure
            // instead of throwing on a later one.
            for (var i = 0; i < 50; i++)
                full.Write(LogLevel.Error, "Saving the game failed");
            Assert.True(full.Failing);
        }
        using var folder = new TempFolder();
        using (var log = new FileLogSink(folder.File("starhelm.log"), maxFileBytes: 4096, keptOldFiles: 4))
        {
            // At 24 characters or more a line, this is over 48,000 bytes, more than the 5 files of
            // 4096 bytes can hold, so the oldest lines must be dropped.
            for (var i = 0; i < 2000; i++)
                log.Write(LogLevel.Info, $"line {i} of a long mission");
        }
        var files = Directory.GetFiles(folder.Path).Select(f => Path.GetFileName(f)).Order().ToArray();
        Assert.Equal(["starhelm.log", "starhelm.log.1", "starhelm.log.2", "starhelm.log.3", "starhelm.log.4"], files);
        Assert.All(Directory.GetFiles(folder.Path), f => Assert.True(new FileInfo(f).Length <= 4096));
        // The newest lines stay in the file without a number; higher numbers are older.
        Assert.Contains("line 1999 ", File.ReadAllText(folder.File("starhelm.log")), StringComparison.Ordinal);
    }

    [Fact]
    public void A_store_integer_that_does_not_fit_is_an_error_not_a_smaller_number()
    {
        using var folder = new TempFolder();
        var path = folder.File("starhelm.db");
        using (var store = KeyValueStore.OpenFile(path))
        {
            store.SetInt("TotalTime", 3040);
            store.Save();
        }
        // Without pooling, disposing the connection really closes the file before the store opens
        // it again.
        using (var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={path};Pooling=False"))
        {
            connection.Open();
            using var command = connection.CreateCommand();
            // 4294970576 is 2^32 + 3280, so cutting it to 32 bits would give 3280, a believable
            // but wrong time.
            command.CommandText = "UPDATE entries SET ivalue = 4294970576 WHERE key = 'TotalTime'";
            command.ExecuteNonQuery();
        }
        var lines = new RecordingLogSink();
        var sinks = Log.GetSinks();
        Log.SetSinks(lines);
        try
        {
            using var reopened = KeyValueStore.OpenFile(path);
            // The default of -1 differs from both the stored 3040 and the truncated 3280, so it
            // can only mean that the value was refused.
            Assert.Equal(-1, reopened.GetInt("TotalTime", -1));
        }
        finally
        {
            Log.SetSinks(sinks);
        }
        Assert.Contains(lines.Lines, l => l.Message.Contains("4294970576", StringComparison.Ordinal));
    }

    [Fact]
    public void A_read_only_folder_is_read_and_never_written_or_moved()
    {
        using var folder = new TempFolder();
        var mount = folder.File("ro");
        var path = Path.Combine(mount, "starhelm.db");
        if (!ScratchMount.Tmpfs(mount, "size=2m"))
            return;
        try
        {
            using (var store = KeyValueStore.OpenFile(path))
            {
                store.SetInt("TotalTime", 3040);
                store.AppendToList("Timeline", "{}");
                store.Save();
            }
            // Left in the journal mode a crash leaves: the read-only open must not need the folder.
            ScratchMount.Remount(mount, "ro");
            // Taken after the remount and before the store opens, so the later comparison covers
            // opening, reading, the refused save and closing.
            var before = File.ReadAllBytes(path);
            using (var store = KeyValueStore.OpenFile(path))
            {
                Assert.Equal(StoreProblem.ReadOnly, store.Problem);
                Assert.Equal(3040, store.GetInt("TotalTime"));
                Assert.Single(store.ReadList("Timeline"));
                // The change is accepted in memory; it is Save that reports, by returning false,
                // that it cannot reach the disk.
                store.SetInt("TotalTime", 3041);
                Assert.False(store.Save());
            }
            Assert.Equal(before, File.ReadAllBytes(path));
            // A journal or a moved-aside copy would appear here as a second file.
            Assert.Equal(["starhelm.db"], Directory.GetFiles(mount).Select(f => Path.GetFileName(f)));
            // A store that cannot even be made there still gives a game, in memory.
            using var none = KeyValueStore.OpenFile(Path.Combine(mount, "sub", "starhelm.db"));
            // The folder sub does not exist and cannot be created on the read-only mount, yet
            // opening returns a store with a problem set instead of throwing.
            Assert.Equal(StoreProblem.ReadOnly, none.Problem);
        }
        finally
        {
            ScratchMount.Unmount(mount);
        }
    }

    [Fact]
    public void Saving_on_a_full_disk_keeps_the_changes_and_resumes_when_there_is_room()
    {
        using var folder = new TempFolder();
        var mount = folder.File("small");
        if (!ScratchMount.Tmpfs(mount, "size=700k"))
            return;
        try
        {
            var path = Path.Combine(mount, "starhelm.db");
            using var store = KeyValueStore.OpenFile(path);
            store.SetInt("TotalTime", 3040);
            Assert.True(store.Save());
            var filler = Path.Combine(mount, "filler");
            // Fills the mount in blocks of 4096 bytes until a write fails, which works whatever
            // space the database has already taken.
            using (var fill = File.Create(filler))
            {
                var block = new byte[4096];
                try
                {
                    while (true)
                        fill.Write(block);
                }
                catch (IOException)
                {
                    // The disk is full.
                }
            }
            // Long enough that it cannot fit into whatever little room is left after the filling.
            var text = new string('x', 200_000);
            store.SetString("Big", text);
            Assert.False(store.Save());
            Assert.Equal(StoreProblem.SaveFailing, store.Problem);
            File.Delete(filler);
            // Nothing is set again before this call, so success depends on the failed save having
            // kept Big pending.
            Assert.True(store.Save());
            Assert.Equal(StoreProblem.None, store.Problem);
            // Closes the store before the file is opened a second time. The using declaration
            // disposes it again at the end of the block, so a second Dispose must do no harm.
            store.Dispose();
            using var reopened = KeyValueStore.OpenReadOnly(path);
            Assert.Equal((3040, text), (reopened.GetInt("TotalTime"), reopened.GetString("Big")));
        }
        finally
        {
            ScratchMount.Unmount(mount);
        }
    }

    [Fact]
    public void The_tools_only_read_and_report_damage_in_one_line()
    {
        using var folder = new TempFolder();
        var path = folder.File("starhelm.db");
        // SQLite takes an empty file for a new database, so a tool that opened it for writing
        // could fill it in; the length must stay 0.
        File.WriteAllBytes(path, []);
        var output = new StringWriter();
        StateCommand.Run(path, FuzzAssets(), output);
        SaveCommands.Dump(folder.Path, output);
        Assert.Equal(0, new FileInfo(path).Length);
        Assert.Equal(["starhelm.db"], Directory.GetFiles(folder.Path).Select(f => Path.GetFileName(f)));

        File.WriteAllText(path, "this is not a database, only a text long enough to be read as one......................");
        var errors = new StringWriter();
        var previous = Console.Error;
        Console.SetError(errors);
        try
        {
            // Damage is reported through the exit code 1 and a line on Console.Error, not by an
            // exception.
            Assert.Equal(1, SaveCommands.Dump(folder.Path, output));
        }
        finally
        {
            Console.SetError(previous);
        }
        Assert.Single(errors.ToString().Trim().Split('\n'));
        Assert.Contains("cannot be read", errors.ToString(), StringComparison.Ordinal);
    }

    private static string FuzzAssets() => Starhelm.Tests.Fuzz.FuzzInputs.RealAssets();

    [Fact]
    public void Ten_thousand_damaged_saves_load_play_and_load_again()
    {
        // The fixed seed repeats the same sequence of damage; the findings are passed to the
        // assertion so that a failure shows them.
        var findings = new SaveFuzzer(FuzzAssets(), seed: 7).Run(10_000);
        Assert.Empty(findings);
    }
}
