using Starhelm.Rules;

namespace Starhelm.Tests.Reliability;

/// <summary>
/// A definition file or a table with a mistake in it: the game starts on what it can read, plays a card, and the
/// mistake is logged once, naming the file, the record and the key.
/// </summary>
[Collection("GlobalState")]
public sealed class DamagedContentTests : IDisposable
{
    private const string GoodCard =
        "\"character\":\"Scientific\",\"context\":\"Library\",\"rarity\":3,\"leftActionEffects\":{\"Resources\":\"Food:5\"}," +
        "\"rightActionEffects\":{\"Resources\":\"Food:-5\"},\"restrictions\":{}";

    private readonly DamageWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>Adds a record before the first one of a definition file.</summary>
    private void AddRecord(string file, string id, string recordJson)
    {
        var path = world.Asset(file + ".json");
        var text = File.ReadAllText(path);
        var open = text.IndexOf('{', StringComparison.Ordinal);
        File.WriteAllText(path, text[..(open + 1)] + $"\"{id}\":{recordJson}," + text[(open + 1)..]);
    }

    public static TheoryData<string, string> CardMistakes => new()
    {
        { "5", "" },
        { "{" + GoodCard.Replace("\"rarity\":3,", "", StringComparison.Ordinal) + "}", "rarity" },
        { "{" + GoodCard.Replace("\"rarity\":3", "\"rarity\":\"three\"", StringComparison.Ordinal) + "}", "rarity" },
        { "{" + GoodCard.Replace("\"character\":\"Scientific\"", "\"character\":12", StringComparison.Ordinal) + "}", "character" },
        { "{" + GoodCard.Replace("{\"Resources\":\"Food:5\"}", "\"Food:5\"", StringComparison.Ordinal) + "}", "leftActionEffects" },
        { "{" + GoodCard.Replace("Food:-5", "Food:lots", StringComparison.Ordinal) + "}", "rightActionEffects" },
        { "{" + GoodCard.Replace("\"restrictions\":{}", "\"restrictions\":[]", StringComparison.Ordinal) + "}", "restrictions" },
        { "{" + GoodCard + ",\"necessities\":\"none\"}", "necessities" },
    };

    [Theory]
    [MemberData(nameof(CardMistakes))]
    public void A_card_record_with_a_mistake_is_named_once_and_the_game_plays_on(string record, string key)
    {
        AddRecord("CardsJsonDefinitions", "Broken_Card", record);
        world.SaveMidMission();

        world.Start();
        world.AnswerACard();

        var problem = Assert.Single(world.Problems());
        Assert.Contains("CardsJsonDefinitions", problem, StringComparison.Ordinal);
        Assert.Contains("\"Broken_Card\"", problem, StringComparison.Ordinal);
        Assert.Contains($"\"{key}", problem, StringComparison.Ordinal);
        Assert.Equal("Brenna Holt", GameController.CaptainName);
    }

    public static TheoryData<string, string> FileDamage()
    {
        var cases = new TheoryData<string, string>();
        foreach (var file in new[] { "DeathsJsonDefinitions", "ModificatorsJsonDefinitions", "AchievementsJsonDefinitions", "GameEventsJsonDefinitions", "CardsJsonDefinitions" })
        {
            foreach (var damage in new[] { "missing", "not JSON", "not an object", "a record that is not an object" })
                cases.Add(file, damage);
        }
        return cases;
    }

    [Theory]
    [MemberData(nameof(FileDamage))]
    public void A_damaged_definition_file_is_named_once_and_the_game_starts(string file, string damage)
    {
        var path = world.Asset(file + ".json");
        switch (damage)
        {
            case "missing":
                File.Delete(path);
                break;
            case "not JSON":
                File.WriteAllText(path, File.ReadAllText(path)[..20]);
                break;
            case "not an object":
                File.WriteAllText(path, "[\"Starved\", \"Greenhouse\"]");
                break;
            default:
                AddRecord(file, "Broken_Record", "\"just a text\"");
                break;
        }
        world.SaveMidMission();
        // The events are read when a card first unlocks one: this card's right answer does.
        if (file == "GameEventsJsonDefinitions")
            world.SaveBefore(store => store.SetString("CurrentCard", "Tutorial_EnergyFood"));

        var noCards = file == "CardsJsonDefinitions" && damage != "a record that is not an object";
        world.Start(settle: !noCards);
        if (noCards)
            world.Step(120);
        else
            world.AnswerACard();

        var problems = world.Problems();
        // With no cards at all the table stays empty, and says so too.
        if (!noCards)
            Assert.Single(problems);
        else
            Assert.Contains("No card can be drawn", Assert.Single(problems, p => !p.Contains(file, StringComparison.Ordinal)), StringComparison.Ordinal);
        var problem = Assert.Single(problems, p => p.Contains(file, StringComparison.Ordinal));
        if (damage == "a record that is not an object")
            Assert.Contains("\"Broken_Record\"", problem, StringComparison.Ordinal);
        Assert.Equal("Brenna Holt", GameController.CaptainName);
    }

    // One mistake per file: which mistakes each reader catches is the readers' own tests' business; here the
    // game has to start on the rest and say so once.
    public static TheoryData<string, string, string> OtherRecordMistakes => new()
    {
        { "DeathsJsonDefinitions", "{\"byRequestOnly\":false,\"resource\":\"Food\",\"reason\":\"Sideways\",\"eventsNeeded\":[]}", "reason" },
        { "ModificatorsJsonDefinitions", "{\"isActivable\":true,\"duration\":\"ten\",\"effects\":{}}", "duration" },
        { "GameEventsJsonDefinitions", "{\"showAsExtraInfo\":\"sometimes\"}", "showAsExtraInfo" },
    };

    [Theory]
    [MemberData(nameof(OtherRecordMistakes))]
    public void A_death_modificator_or_event_with_a_mistake_is_named_once_and_the_game_plays_on(string file, string record, string key)
    {
        AddRecord(file, "Broken_Record", record);
        world.SaveMidMission();
        // The events are read when a card first unlocks one: this card's right answer does.
        if (file == "GameEventsJsonDefinitions")
            world.SaveBefore(store => store.SetString("CurrentCard", "Tutorial_EnergyFood"));

        world.Start();
        world.AnswerACard();

        var problem = Assert.Single(world.Problems());
        Assert.Contains(file, problem, StringComparison.Ordinal);
        Assert.Contains("\"Broken_Record\"", problem, StringComparison.Ordinal);
        Assert.Contains($"\"{key}", problem, StringComparison.Ordinal);
    }
}
