/*
 * Runs LintCommand on the fixture content and on worlds broken by one small edit, then checks the
 * exit code and the printed lines. A test builds a GameWorld, edits files under its Root through
 * Replace or File calls, and passes that folder to Lint, which captures the output. Problems must
 * give a non-zero code, while warnings leave it at 0. The expected messages quote ids and texts of
 * the fixture, so a change to the fixture can call for a change here.
 */
using Starhelm.Tests.Content;
using Starhelm.Tests.Fixtures;
using Starhelm.Tools.Lint;

namespace Starhelm.Tests.Tools;

[Collection("GlobalState")]
public class LintTests
{
    /// <summary>
    /// Compared as a whole line, so adding a card, name or key to the fixture means updating its
    /// count here.
    /// </summary>
    private const string CleanSummary = "cards 12, deaths 10, modificators 2, achievements 1, events 2, names 5, characters 6/29, contexts 4/12, keys 160, languages complete 8/8";

    private static (int Code, string[] Lines) Lint(string directory)
    {
        var output = new StringWriter();
        var code = LintCommand.Run(directory, output);
        // Dropping empty entries removes the piece after the final line break, so lines[^1] is the
        // last printed line.
        return (code, output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void The_clean_fixture_passes_with_its_summary_line()
    {
        using var world = new GameWorld();
        var (code, lines) = Lint(FixturePaths.Content);
        Assert.Equal(0, code);
        // Equality with a single line also rules out any warning on the clean fixture.
        Assert.Equal([CleanSummary], lines);
    }

    private static void Replace(GameWorld world, string file, string from, string to)
    {
        var path = Path.Combine(world.Root, file);
        var text = File.ReadAllText(path);
        // Without this check a text that is no longer in the fixture would leave the file
        // unchanged, and the test would lint unbroken content. The replacement below changes all
        // matches in the file, so from must be long enough to hit just what is meant.
        Assert.Contains(from, text);
        File.WriteAllText(path, text.Replace(from, to, StringComparison.Ordinal));
    }

    /// <summary>
    /// Each row holds a label, an edit and a part of the message it must cause; the edit runs
    /// later, on the world of its own test case. Some rows rest on numbers. One tag among 12 cards
    /// is already too many, since one in twenty allows 0.6. The long card text gains 16 × 13 = 208
    /// characters, which takes it from 49 to 257, past the limit of 210.
    /// </summary>
    public static TheoryData<string, Action<GameWorld>, string> Breakages => new()
    {
        { "content error", w => Replace(w, "CardsJsonDefinitions.json", "\"rarity\": 2", "\"rarity\": \"two\""),
            "CardsJsonDefinitions.json: record \"Mutiny_Talk\": key \"rarity\": expected a whole number" },
        { "next card names nothing", w => Replace(w, "CardsJsonDefinitions.json", "\"NextCard\": \"Tutorial_1_Gauges\"", "\"NextCard\": \"Tutorial_9\""),
            "CardsJsonDefinitions.json: card \"Tutorial_0_WakeUp\": left answer NextCard names the card \"Tutorial_9\", which is not defined" },
        { "restriction names no event", w => Replace(w, "CardsJsonDefinitions.json", "\"Events\": [\n        \"reactor_repaired\"", "\"Events\": [\n        \"reactor_fixed\""),
            "card \"Mutiny_Talk\": restriction Events names the story event \"reactor_fixed\"" },
        { "rescue names no card", w => Replace(w, "ModificatorsJsonDefinitions.json", "Full:Rescue_Food_High", "Full:Rescue_Food_Hi"),
            "ModificatorsJsonDefinitions.json: modificator \"Ration_Guard\": activatedCards Full names the card \"Rescue_Food_Hi\"" },
        { "death needs no event", w => Replace(w, "DeathsJsonDefinitions.json", "\"mutiny_brewing\"", "\"mutiny\""),
            "DeathsJsonDefinitions.json: death \"Mutiny\": eventsNeeded names the story event \"mutiny\"" },
        { "card no draw serves", w => Replace(w, "CardsJsonDefinitions.json", "\"Subsets\": [\n        \"Generic\"\n      ],\n      \"MinYear\": 2", "\"MinYear\": 2"),
            "card \"Seed_Vault\": no draw can ever serve it" },
        { "gauge end with no random death", w => Replace(w, "DeathsJsonDefinitions.json", "\"Overgrown\": {\n    \"byRequestOnly\": false", "\"Overgrown\": {\n    \"byRequestOnly\": true"),
            "DeathsJsonDefinitions.json: no random death for Planet Full is possible without story events" },
        { "rescue without a card for one end", w => Replace(w, "ModificatorsJsonDefinitions.json", "Empty:Rescue_Food_Low|Full:Rescue_Food_High", "Empty:Rescue_Food_Low|Full:"),
            "modificator \"Ration_Guard\": WontDieBy needs a rescue card for Full" },
        { "text missing in one language", w => Replace(w, "DeathsTranslations.csv", "[ja] Barren\n", "\n"),
            "DeathsTranslations.csv: key \"Death_Barren\": needed by death \"Barren\", is missing or empty in Japanese" },
        { "pause token the typewriter cannot read", w => Replace(w, "CardsTranslations.csv", "[ja] Every choice moves", "[ja] Every choice[stop_5.] moves"),
            "CardsTranslations.csv: key \"Card_Tutorial_1_Gauges_desc\": Japanese: \"[stop_5.]\" is not a pause token" },
        { "key missing everywhere", w => Replace(w, "Translations.csv", "captain_name_template,", "captain_template,"),
            "key \"captain_name_template\": needed by game text, is missing" },
        { "key defined twice", w => File.AppendAllText(Path.Combine(w.Root, "CardsTranslations.csv"), "no,Nope,,,,,,,\n"),
            "CardsTranslations.csv: key \"no\": the key is already defined in Translations.csv" },
        { "picture missing", w => File.Delete(Path.Combine(w.Root, "Death/Barren.svg")),
            "DeathsJsonDefinitions.json: death \"Barren\": the picture \"Death/Barren\" (.svg or .png) does not exist" },
        { "definition file missing", w => File.Delete(Path.Combine(w.Root, "AchievementsJsonDefinitions.json")),
            "AchievementsJsonDefinitions.json: the definition file is missing" },
        { "deck asset of the wrong class", w => Replace(w, "Decks/DeathsDeck.json", "\"DeathsDeck\"", "\"CardsDeck\""),
            "Decks/DeathsDeck.json: the deck asset must name the class \"DeathsDeck\"" },
        { "fixed card missing", w => Replace(w, "CardsJsonDefinitions.json", "\"DieOldAge_3\":", "\"DieOldAge_4\":"),
            "card \"DieOldAge_3\": the game requests this card by its fixed id, but it is not defined" },
        { "id that leaves the assets folder", w => Replace(w, "DeathsJsonDefinitions.json", "\"Barren\":", "\"../Barren\":"),
            "the picture \"Death/../Barren\" (.svg or .png) is not a safe path inside the assets folder" },
        { "one-word tag on one card in twelve", w => Replace(w, "CardsTranslations.csv", "The bridge is yours now.,", "The bridge is yours now. Mostly.,"),
            "12 cards end on a one-word tag (at most one in twenty): Tutorial_NewCaptain" },
        { "card text too long for the card", w => Replace(w, "CardsTranslations.csv", "The bridge is yours now.,", "The bridge is yours now." + string.Concat(Enumerable.Repeat(" It is yours.", 16)) + ","),
            "English: 257 characters, more than the 210 that fit the card at the largest text size" },
        { "the ship's room on a planet", w => File.Delete(Path.Combine(w.Root, "Context/Planet2_Library.svg")),
            "card \"Seed_Vault\": on Planet2 its context Library would show \"Context/Library\", a picture of the ship, for want of \"Context/Planet2_Library\"" },
        { "a planet's ground aboard the ship", w => Replace(w, "CardsJsonDefinitions.json", ReactorLeakInTheMachineRoom, ReactorLeakInTheMachineRoom.Replace("MachineRoom", "PlanetNorth_MachineRoom", StringComparison.Ordinal)),
            "card \"Reactor_Leak\": aboard the Ship its context PlanetNorth_MachineRoom would show \"Context/PlanetNorth_MachineRoom\", a planet's ground" },
        { "captain name twice", w => File.AppendAllText(Path.Combine(w.Root, "CaptainNames.csv"), "Tomas Okoro\n"),
            "CaptainNames.csv: name \"Tomas Okoro\": appears 2 times" },
    };

    [Theory]
    [MemberData(nameof(Breakages))]
    public void A_broken_copy_fails_and_says_why(string what, Action<GameWorld> breakIt, string expected)
    {
        using var world = new GameWorld(FixturePaths.Content);
        breakIt(world);
        var (code, lines) = Lint(world.Root);
        // The label serves as the failure message, to tell which breakage went unnoticed.
        Assert.True(code != 0, what);
        Assert.Contains(lines, line => line.Contains(expected, StringComparison.Ordinal));
        // A failing run still ends with the summary, and the count of problems stands on the line
        // just before it.
        Assert.StartsWith("cards ", lines[^1]);
        Assert.Matches(@"^\d+ problem\(s\) in ", lines[^2]);
    }

    [Fact]
    public void A_rarity_outside_one_to_three_is_a_warning_that_does_not_fail()
    {
        using var world = new GameWorld(FixturePaths.Content);
        // A whole number out of range still loads and only earns a warning, unlike the word "two"
        // among the breakages, which is an error.
        Replace(world, "CardsJsonDefinitions.json", "\"rarity\": 2", "\"rarity\": 7");
        var (code, lines) = Lint(world.Root);
        Assert.Equal(0, code);
        Assert.Contains(lines, line => line.StartsWith("warning: CardsJsonDefinitions.json: card \"Mutiny_Talk\": rarity 7 is outside 1-3", StringComparison.Ordinal));
    }

    /// <summary>
    /// Spans three lines so that a replacement hits this one card and not others set in the same
    /// room. It must match the indentation and line breaks of the fixture exactly.
    /// </summary>
    private const string ReactorLeakInTheMachineRoom = "\"Reactor_Leak\": {\n    \"character\": \"Engineer\",\n    \"context\": \"MachineRoom\"";

    [Fact]
    public void A_ground_context_passes_with_the_ships_own_picture_or_on_planets_only()
    {
        using var world = new GameWorld(FixturePaths.Content);
        Replace(world, "CardsJsonDefinitions.json", ReactorLeakInTheMachineRoom, ReactorLeakInTheMachineRoom.Replace("MachineRoom", "PlanetNorth_MachineRoom", StringComparison.Ordinal));
        // The card is still aboard the Ship here. The plain picture alone would be reported as a
        // planet's ground, and the one with the Ship_ prefix is what lets the context pass.
        foreach (var picture in new[] { "PlanetNorth_MachineRoom", "Ship_PlanetNorth_MachineRoom", "Planet1_PlanetNorth_MachineRoom" })
            File.Copy(Path.Combine(world.Root, "Context/MachineRoom.svg"), Path.Combine(world.Root, $"Context/{picture}.svg"));
        Assert.Equal(0, Lint(world.Root).Code);

        // Takes away the ship's own picture and moves the card to Planet1 before linting again.
        // Both edits are needed: with the picture gone, the card would fail if it could still be
        // drawn aboard the Ship.
        File.Delete(Path.Combine(world.Root, "Context/Ship_PlanetNorth_MachineRoom.svg"));
        Replace(world, "CardsJsonDefinitions.json", "\"AllowedLocations\": [\n        \"Ship\"", "\"AllowedLocations\": [\n        \"Planet1\"");
        Assert.Equal(0, Lint(world.Root).Code);
    }

    [Fact]
    public void Incomplete_languages_show_in_the_summary()
    {
        using var world = new GameWorld(FixturePaths.Content);
        // Empties one Japanese and one German text, in different tables. A single gap makes a
        // language incomplete, so 8 − 2 = 6 remain. The exit code is ignored, as missing texts are
        // problems too.
        Replace(world, "DeathsTranslations.csv", "[ja] Barren\n", "\n");
        Replace(world, "Translations.csv", "[de] Yes,", ",");
        var (_, lines) = Lint(world.Root);
        Assert.EndsWith("languages complete 6/8", lines[^1]);
    }

    [Fact]
    public void A_folder_that_does_not_exist_fails()
    {
        // The random GUID keeps the name from matching a folder left in the temp directory.
        var (code, lines) = Lint(Path.Combine(Path.GetTempPath(), "no-such-assets-" + Guid.NewGuid().ToString("N")));
        Assert.Equal(1, code);
        Assert.Contains("the assets folder does not exist", lines[0]);
    }
}
