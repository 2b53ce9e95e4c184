/*
 * Writes a saved game to a real database file, erases it and reads the file back. CountingFile
 * sits between the store and the file to count commits or refuse them. The test first erases with
 * commits refused and expects the save intact, then erases for real and expects the settings alone
 * to survive.
 */
using Starhelm.Audio;
using Starhelm.Engine.Storage;
using Starhelm.Popups;
using Starhelm.Rules;
using Starhelm.Timeline.History;
using Starhelm.Util;

namespace Starhelm.Tests.Popups;

[Collection("GlobalState")]
public sealed class SavedGameEraserTests
{
    /// <summary>The real file, counting the commits it is given and refusing them while <see cref="Fail"/>.</summary>
    private sealed class CountingFile(SqliteStoreFile inner) : IStoreFile
    {
        public bool Fail { get; set; }

        public int Commits { get; private set; }

        public IReadOnlyDictionary<string, StoreValue> ReadAll() => inner.ReadAll();

        public IReadOnlyList<string> ReadList(string list) => ((IStoreFile)inner).ReadList(list);

        /// <summary>
        /// Wraps the changes with the list parts empty, so both overloads pass through the same
        /// refusal and count.
        /// </summary>
        public void Commit(IReadOnlyDictionary<string, StoreValue> changed, IReadOnlyCollection<string> deleted) =>
            Commit(new StoreChanges(changed, deleted, [], new Dictionary<string, List<string>>()));

        public void Commit(StoreChanges changes)
        {
            // Throws before the count and before the inner file is touched, so a refused commit
            // leaves both as they were.
            if (Fail)
                throw new IOException("disk full");
            Commits++;
            ((IStoreFile)inner).Commit(changes);
        }

        public void Dispose() => inner.Dispose();
    }

    /// <summary>
    /// Mixes mission values and a history list, which must go, with four settings, which must stay.
    /// </summary>
    private static void WriteAGame(string path)
    {
        using var store = KeyValueStore.OpenFile(path);
        store.SetInt("TotalTime", 3050);
        store.SetString("CaptainName", "Ilse Varga");
        store.SetString("DeathsDeckState", "{\"Death_Mutiny\":{\"discoveredYear\":3049}}");
        store.AppendToList(MissionHistory.ListName, "{\"type\":\"NEW_CAPTAIN\",\"year\":3018}");
        store.SetInt(PlayerSettings.TextSizeKey, 150);
        store.SetString(PlayerSettings.LanguageKey, "French");
        store.SetInt(SoundManager.MusicOnKey, 0);
        store.SetInt("WindowWidth", 700);
        Assert.True(store.Save());
    }

    [Fact]
    public void Erasing_keeps_only_the_settings_in_one_commit_and_a_failed_commit_leaves_the_save_whole()
    {
        using var folder = new TempFolder();
        var path = folder.File("starhelm.db");
        WriteAGame(path);

        var refused = new CountingFile(SqliteStoreFile.Open(path)) { Fail = true };
        // The IOException must not escape: a failed commit is reported as false.
        using (var store = KeyValueStore.Over(refused))
            Assert.False(SavedGameEraser.Erase(store));
        using (var untouched = KeyValueStore.OpenFile(path))
        {
            Assert.Equal(3050, untouched.GetInt("TotalTime"));
            Assert.Single(untouched.ReadList(MissionHistory.ListName));
        }

        // A fresh wrapper starts its count at 0, so the commits made by WriteAGame are not
        // included.
        var file = new CountingFile(SqliteStoreFile.Open(path));
        using (var store = KeyValueStore.Over(file))
        {
            Assert.True(SavedGameEraser.Erase(store));
            // Just one commit means that no state with part of the game erased is ever written to
            // the file.
            Assert.Equal(1, file.Commits);
        }
        using var erased = KeyValueStore.OpenFile(path);
        // The stored keys are sorted before comparing, so the expected keys must be listed in
        // sorted order too.
        Assert.Equal([PlayerSettings.LanguageKey, SoundManager.MusicOnKey, PlayerSettings.TextSizeKey, "WindowWidth"], erased.Keys.Order());
        Assert.Equal(("French", 150), (erased.GetString(PlayerSettings.LanguageKey), erased.GetInt(PlayerSettings.TextSizeKey)));
        Assert.Empty(erased.ReadList(MissionHistory.ListName));
        // The mission in memory starts again from the emptied store.
        Assert.Equal(GameController.StartingYear, MissionState.LoadSaved(erased).TotalTime);
    }
}
