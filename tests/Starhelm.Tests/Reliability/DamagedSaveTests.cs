/*
 * Puts a damaged file, an empty file or a folder where the store belongs, then starts the game on
 * it and plays one card. The path has to be prepared before Start, because Start opens the store.
 * Results are read from the logged problems, the save folder and the static GameController.
 */
using Starhelm.Rules;

namespace Starhelm.Tests.Reliability;

/// <summary>The game starts on top of a damaged save file, says so once, and keeps what it could not read.</summary>
[Collection("GlobalState")]
public sealed class DamagedSaveTests : IDisposable
{
    private readonly DamageWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void A_healthy_save_starts_without_a_complaint()
    {
        // No save is written first, so this is the baseline: the fixture itself logs no warning or
        // error that could upset the counts in the other tests.
        world.Start();
        world.AnswerACard();
        Assert.Empty(world.Problems());
    }

    public static TheoryData<string> DamagedFiles => new() { "garbage", "truncated", "directory" };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_store_file_is_kept_aside_byte_for_byte_and_a_fresh_game_starts(string damage)
    {
        // Stays null for the directory case, which has no bytes to compare; the inner folder is
        // looked for instead.
        byte[]? original = null;
        switch (damage)
        {
            case "garbage":
                original = new byte[4096];
                new Random(5).NextBytes(original);
                File.WriteAllBytes(world.SavePath, original);
                break;
            case "truncated":
                world.SaveBefore(store =>
                {
                    store.SetInt("TotalTime", 3050);
                    // At least 80,000 characters of filler, so the third of the file that is kept
                    // is still a sizeable piece of a database.
                    for (var i = 0; i < 400; i++)
                        store.SetString("Filler" + i, new string('x', 200));
                });
                // Closes connections still held in the pool, so that none has the file open while
                // its bytes are read and replaced.
                Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
                var whole = File.ReadAllBytes(world.SavePath);
                original = whole[..(whole.Length / 3)];
                File.WriteAllBytes(world.SavePath, original);
                // A leftover write-ahead log could give SQLite back some of the pages just cut
                // off. Deleting a file that is not there does nothing.
                File.Delete(world.SavePath + "-wal");
                File.Delete(world.SavePath + "-shm");
                break;
            case "directory":
                // Creates SavePath itself as a folder too, so no store file can be opened there.
                Directory.CreateDirectory(Path.Combine(world.SavePath, "inside"));
                break;
        }

        world.Start();
        world.AnswerACard();

        var problem = Assert.Single(world.Problems());
        // Companion files share the prefix; with them left out, Single proves that just one copy
        // was set aside.
        var aside = Directory.GetFileSystemEntries(world.SaveFolder, "Starhelm.db.damaged-*")
            .Single(p => !p.EndsWith("-wal", StringComparison.Ordinal) && !p.EndsWith("-shm", StringComparison.Ordinal));
        Assert.Contains(world.SavePath, problem, StringComparison.Ordinal);
        Assert.Contains(aside, problem, StringComparison.Ordinal);
        if (original != null)
            Assert.Equal(original, File.ReadAllBytes(aside));
        else
            Assert.True(Directory.Exists(Path.Combine(aside, "inside")));
        // The fresh store is a new game, not a half-read old one.
        Assert.InRange(GameController.TotalTime, GameController.StartingYear, GameController.StartingYear + 1);
    }

    [Fact]
    public void An_empty_store_file_is_a_fresh_game_without_a_complaint()
    {
        // SQLite takes a file of zero length as an empty database, so there is nothing to set
        // aside.
        File.WriteAllBytes(world.SavePath, []);
        world.Start();
        world.AnswerACard();
        Assert.Empty(world.Problems());
        Assert.Empty(Directory.GetFileSystemEntries(world.SaveFolder, "*damaged*"));
    }
}
