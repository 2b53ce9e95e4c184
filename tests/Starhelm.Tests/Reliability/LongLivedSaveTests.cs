/*
 * Plays on from stores that hold impossible years, broken text or data of a newer version, and
 * checks what is repaired, kept or dropped. Each test prepares the whole file before Start opens
 * it, through the store's own calls or by raw SQL. Afterwards it reads the static GameController,
 * the timeline and Platform.Store, or compares the file's contents from before and after.
 */
using Microsoft.Data.Sqlite;
using Starhelm.Engine.Storage;
using Starhelm.Rules;
using Starhelm.Timeline;
using Starhelm.Timeline.History;

namespace Starhelm.Tests.Reliability;

/// <summary>
/// Saves that a long life, a newer version or a stray byte have left: each is repaired to the nearest
/// consistent state or kept as it was, and the mission plays on.
/// </summary>
[Collection("GlobalState")]
public sealed class LongLivedSaveTests : IDisposable
{
    private readonly DamageWorld world = new();

    public void Dispose() => world.Dispose();

    // Writes straight into the file, as a damaged disk or another program could.
    private void WriteRaw(string sql)
    {
        // Without pooling, disposing the connection really closes the file before the game opens
        // it.
        using var connection = new SqliteConnection($"Data Source={world.SavePath};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    /// <summary>
    /// The cases are a number too large for an int, a text, a year before the card was drawn, and
    /// the largest int. The first is 4294967296 + 3280, so cutting it to 32 bits would give a
    /// believable but wrong 3280.
    /// </summary>
    [Theory]
    [InlineData("UPDATE entries SET ivalue = 4294970576 WHERE key = 'TotalTime'", 3060)]
    [InlineData("UPDATE entries SET kind = 1, ivalue = NULL, tvalue = 'soon' WHERE key = 'TotalTime'", 3060)]
    [InlineData("UPDATE entries SET ivalue = 3001 WHERE key = 'TotalTime'", 3060)]
    [InlineData("UPDATE entries SET ivalue = 2147483647 WHERE key = 'TotalTime'", 3060)]
    public void A_year_the_save_cannot_give_is_repaired_from_the_cards_and_the_table_plays_on(string damage, int repaired)
    {
        // The repair takes its year from discoveredYear. 3060 differs from the 3040 that
        // SaveMidMission stores, so the undamaged value cannot pass for a repaired one.
        world.SaveMidMission("CardsDeckState", "{\"Drain_Food\":{\"discoveredYear\":3060,\"discoveredBy\":\"Brenna Holt\",\"viewed\":\"true\",\"unlockedYear\":3050}}");
        WriteRaw(damage);

        world.Start();

        // Never cut down to 3280, never earlier than a card already drawn.
        Assert.Equal(repaired, GameController.TotalTime);
        Assert.NotNull(GameController.CurrentCard);
        world.AnswerACard();
        Assert.DoesNotContain(world.Problems(), line => line.Contains("No card can be drawn", StringComparison.Ordinal));
    }

    [Fact]
    public void What_a_newer_version_stored_is_kept_and_written_back_unchanged()
    {
        const string futureEntry = """{"type":"WARP_JUMP","year":3039,"id":"Rift","location":"Ship","depth":4}""";
        world.SaveBefore(store =>
        {
            // List rows keep their order: the known event is row 0 and the unknown one row 1, the
            // index checked at the end.
            store.AppendToList(MissionHistory.ListName, """{"type":"NEW_CAPTAIN","year":3018,"id":"Ilse","location":"Ship"}""");
            store.AppendToList(MissionHistory.ListName, futureEntry);
        });
        // Covers two kinds of unknown data: an extra field on a known card, and a whole card the
        // game does not have.
        world.SaveMidMission("CardsDeckState",
            "{\"Drain_Food\":{\"discoveredYear\":3030,\"discoveredBy\":\"Ilse\",\"viewed\":\"true\",\"unlockedYear\":3030,\"futureField\":[1,2]},\"Card_From_Later\":{\"discoveredYear\":3031}}");

        world.Start();
        var unknown = Assert.Single(TimelineScreen.TimelineHistory, e => e.IsUnknownType);
        // An unknown type is read as NEW_CAPTAIN with its own year, so only IsUnknownType tells it
        // from a real change of captain.
        Assert.Equal((TimelineEvent.TimelineEventType.NEW_CAPTAIN, 3039), (unknown.type, unknown.year));
        world.AnswerACard();
        // Forces a write, so the checks below see what saving made of the data.
        GameController.SaveGame();

        var rows = Starhelm.Engine.Core.Platform.Store.ReadList(MissionHistory.ListName);
        // The whole text is compared, so the unknown "depth" field must survive too.
        Assert.Equal(futureEntry, rows[1]);
        var cards = Starhelm.Engine.Core.Platform.Store.GetString("CardsDeckState");
        Assert.Contains("\"futureField\":[1,2]", cards, StringComparison.Ordinal);
        Assert.Contains("\"Card_From_Later\":{\"discoveredYear\":3031}", cards, StringComparison.Ordinal);
    }

    [Fact]
    public void One_bad_byte_costs_one_record_not_the_whole_deck_or_history()
    {
        // The escape takes four digits, so this is control character 1 followed by a 0, inside the
        // year of Drain_Food. The outer closing brace is missing as well; Generic_A is whole and
        // must be kept.
        world.SaveMidMission("CardsDeckState",
            "{\"Drain_Food\":{\"discoveredYear\":30\u00010,\"viewed\":\"true\"},\"Generic_A\":{\"discoveredYear\":3033,\"discoveredBy\":\"Ilse\",\"viewed\":\"true\"}");
        using (var store = KeyValueStore.OpenFile(world.SavePath))
        {
            // The history goes in as one text under StoreKey. Its middle event breaks off inside
            // the year and never closes, so the reader has to pick up again at the next record.
            store.SetString(MissionHistory.StoreKey,
                "[{\"type\":\"NEW_CAPTAIN\",\"year\":3018,\"id\":\"Ilse\",\"location\":\"Ship\"},{\"type\":\"EVENT\",\"year\":30\u0001,{\"type\":\"DEATH\",\"year\":3039,\"id\":\"Starvation\",\"location\":\"Ship\"}]");
            store.Save();
        }

        world.Start();

        var kept = GameController.CardsDeck!.GetElement("Generic_A");
        Assert.Equal(3033, kept?.discoveredYear);
        // Take(2) leaves room for events added after the start; the broken one must no longer
        // stand between these two.
        Assert.Equal(["Ilse", "Starvation"], TimelineScreen.TimelineHistory.Take(2).Select(e => e.id ?? ""));
        GameController.SaveGame();
        // The old text became rows and is gone; the damaged text stays aside for a look.
        Assert.False(Starhelm.Engine.Core.Platform.Store.HasKey(MissionHistory.StoreKey));
        Assert.True(Starhelm.Engine.Core.Platform.Store.HasKey(MissionHistory.UnreadableKey));
    }

    [Fact]
    public void A_save_from_a_newer_version_is_played_without_being_written()
    {
        world.SaveMidMission();
        WriteRaw($"INSERT INTO entries (key, kind, ivalue) VALUES ('{MissionState.SaveFormatVersionKey}', 0, 99)");
        // Taken after the raw insert and before Start, so a change the game makes to a value or a
        // history row shows up as a difference.
        var before = Contents();

        world.Start();
        world.AnswerACard();
        GameController.SaveGame();

        Assert.Equal(StoreProblem.NewerVersion, Starhelm.Engine.Core.Platform.Store.Problem);
        Assert.Equal(before, Contents());
    }

    private string Contents()
    {
        // Opened read-only, so that taking a snapshot does not alter what is being compared.
        using var store = KeyValueStore.OpenReadOnly(world.SavePath);
        // Sorting the keys makes equal contents give equal text, whatever order the store lists
        // them in.
        return string.Join("\n", store.Keys.Order(StringComparer.Ordinal).Select(k => k + "=" + (store.TryGetValue(k, out var v) ? v.ToString() : "")))
            + "\n" + string.Join("\n", store.ReadList(MissionHistory.ListName));
    }
}
