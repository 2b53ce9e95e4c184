/*
 * Edits or deletes CSV tables in the world's own copy of the assets, then starts the game and
 * plays a card. The edits come before Start, so the game meets the damage as it loads. Each test
 * checks both the logged problem, which must name the table, and what could still be read, through
 * L10n.Current or the static GameController.
 */
using Starhelm.Localization;
using Starhelm.Rules;
using L10n = Starhelm.Localization.Localization;

namespace Starhelm.Tests.Reliability;

/// <summary>Translation tables and the captains' names with a mistake in them, under the real table.</summary>
[Collection("GlobalState")]
public sealed class DamagedTablesTests : IDisposable
{
    private readonly DamageWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void A_quote_left_open_is_named_with_its_table_and_line_and_the_lines_before_it_are_kept()
    {
        var path = world.Asset("CardsTranslations.csv");
        var lines = File.ReadAllLines(path).ToList();
        lines.Insert(3, "Card_Broken_desc,\"An open quote, never closed");
        File.WriteAllLines(path, lines);
        world.SaveMidMission();

        world.Start();
        world.AnswerACard();

        var problems = world.Problems();
        // Only the message about the quote has to be single; other problems may be logged beside
        // it.
        var problem = Assert.Single(problems, p => p.Contains("quote", StringComparison.Ordinal));
        Assert.Contains("\"CardsTranslations\"", problem, StringComparison.Ordinal);
        Assert.Contains("line 4", problem, StringComparison.Ordinal);
        // The records before the open quote still read.
        Assert.Equal("Wake up, captain.", L10n.Current.Get("Card_Tutorial_0_WakeUp_desc"));
        Assert.Equal("Brenna Holt", GameController.CaptainName);
    }

    [Fact]
    public void A_table_without_a_language_column_keeps_the_others_in_their_places()
    {
        var path = world.Asset("CardsTranslations.csv");
        var lines = File.ReadAllLines(path).ToList();
        // No Spanish column: French comes second.
        lines[0] = "KEY,English,French,German,Portuguese,Italian,Chinese,Japanese";
        // Under the new header the fields are key, English and French. Reading by fixed position
        // instead of by header would put "Garder" under the wrong language.
        lines.Add("Card_Drain_Food_left,Keep it,Garder");
        File.WriteAllLines(path, lines);
        world.SaveMidMission();

        world.Start();
        world.AnswerACard();

        var problem = Assert.Single(world.Problems());
        Assert.Contains("\"CardsTranslations\"", problem, StringComparison.Ordinal);
        Assert.Contains("Spanish", problem, StringComparison.Ordinal);
        Assert.Equal("Garder", L10n.Current.Get("Card_Drain_Food_left", SupportedLanguage.French));
        // With no Spanish column to read, the lookup falls back to the English text.
        Assert.Equal("Keep it", L10n.Current.Get("Card_Drain_Food_left", SupportedLanguage.Spanish));
    }

    [Fact]
    public void Missing_captain_names_are_named_once_and_captains_still_take_command()
    {
        File.Delete(world.Asset("CaptainNames.csv"));
        // A blank name means that the last captain has died, so a new one must be named during the
        // run, which is when the names file is missed.
        world.SaveMidMission("CaptainName", "");

        world.Start();
        world.AnswerACard();

        var problem = Assert.Single(world.Problems());
        Assert.Contains("CaptainNames", problem, StringComparison.Ordinal);
        Assert.NotEqual("", GameController.CaptainName);
        // The save holds captain number 2, so exactly one new captain has taken command.
        Assert.Equal(3, GameController.CaptainNumber);
    }
}
