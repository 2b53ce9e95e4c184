/*
 * Writes a mid-mission save with one stored value replaced, starts the game on it, and checks
 * which values survive, what the log says and what the database holds afterwards. The theory goes
 * through values of the wrong type or with unreadable text, while the two facts cover a number
 * outside its range and an undamaged save. xUnit builds a new instance of the class for each row,
 * so each one has its own DamageWorld and save.
 */
using Starhelm.Content;
using Starhelm.Engine.Storage;
using Starhelm.Rules;

namespace Starhelm.Tests.Reliability;

/// <summary>
/// A save in the middle of a mission with one value damaged: the game starts on the rest of it, names the key
/// once, and the damaged text is on disk under "{key}Unreadable" after the game has saved over it.
/// </summary>
[Collection("GlobalState")]
public sealed class WrongTypedSaveTests : IDisposable
{
    private readonly DamageWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Values are typed as object because the damage takes two forms: a number where text belongs,
    /// as with CaptainName 7, and text that cannot be parsed, as with the cut-off JSON. Some keys
    /// appear once in each form.
    /// </summary>
    public static TheoryData<string, object> WrongValues => new()
    {
        { "TotalTime", "3040 years" },
        { "CaptainCommandTime", "twelve" },
        { "CaptainNumber", "2nd" },
        { "Food", "forty" },
        { "Planet", "" },
        { "CaptainName", 7 },
        { "Location", "Moonbase" },
        { "Location", 1 },
        { "CurrentCard", 5 },
        { "SubsetOpened", "Nowhere" },
        { "ActiveModificators", "%%garbage" },
        { "NewCardsUnlockedAlreadyPlayed", 3 },
        { "TimelineHistory", "[{\"type\":" },
        { "TimelineHistory", 12 },
        { "CardsDeckState", "{\"Drain_Food\":" },
        { "CardsDeckState", 4 },
    };

    [Theory]
    [MemberData(nameof(WrongValues))]
    public void A_wrong_typed_value_is_named_once_kept_aside_and_the_rest_of_the_save_plays_on(string key, object value)
    {
        world.SaveMidMission(key, value);

        world.Start();

        var problem = Assert.Single(world.Problems());
        Assert.Contains($"\"{key}\"", problem, StringComparison.Ordinal);
        Assert.Contains($"\"{key}Unreadable\"", problem, StringComparison.Ordinal);
        if (key != "TotalTime")
            Assert.Equal(3040, GameController.TotalTime);
        if (key is not ("CaptainName" or "TimelineHistory"))
        {
            Assert.Equal("Brenna Holt", GameController.CaptainName);
            Assert.Equal(key == "Food" ? 50 : 40, GameController.GetResourceAmount(ResourceType.Food));
            Assert.Equal(key == "CaptainCommandTime" ? 0 : 12, GameController.CaptainCommandTime);
        }
        if (key is not ("CurrentCard" or "CaptainName" or "CardsDeckState"))
            Assert.Equal("Drain_Food", GameController.CurrentCard?.id);

        world.AnswerACard();
        // Answering makes the game save over the damaged entry, and that must not report the
        // problem a second time.
        Assert.Single(world.Problems());
        using var onDisk = SqliteStoreFile.Open(world.SavePath);
        var saved = onDisk.ReadAll();
        // ToString lets one comparison serve both kinds of row: the number 7 must be kept as the
        // text "7".
        Assert.Equal(value.ToString(), saved[key + "Unreadable"].Text);
    }

    [Fact]
    public void A_gauge_out_of_range_is_named_once_and_brought_within()
    {
        world.SaveMidMission("Crew", 250);
        // A full gauge ends the captain's command: the death that follows is the rules at work.
        world.Start(settle: false);
        var problem = Assert.Single(world.Problems());
        Assert.Contains("Crew", problem, StringComparison.Ordinal);
        Assert.Contains("250", problem, StringComparison.Ordinal);
        // The gauge is clamped to the top of its range, so 250 becomes 100, and the year from the
        // same save is left alone.
        Assert.Equal(100, GameController.GetResourceAmount(ResourceType.Crew));
        Assert.Equal(3040, GameController.TotalTime);
    }

    [Fact]
    public void A_whole_save_plays_on_from_where_it_was()
    {
        world.SaveMidMission(null, null);
        world.Start();
        Assert.Empty(world.Problems());
        Assert.Equal("Drain_Food", GameController.CurrentCard?.id);
        Assert.Equal("Brenna Holt", GameController.CaptainName);
        world.AnswerACard();
        Assert.Empty(world.Problems());
    }
}
