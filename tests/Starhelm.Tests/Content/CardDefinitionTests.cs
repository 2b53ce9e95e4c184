/*
 * Checks how cards are read from JSON, compared, written back and saved. Tests put an asset text
 * into a GameWorld, read it with SerializableData.ReadFromJson and look at both the resulting
 * records and ContentErrors, where mistakes are gathered while reading goes on. The later tests
 * use cards made in code to check texts, pictures and the draw counts kept for each location.
 * GameController and ContentErrors are static, so a test that reads twice has to mind the errors
 * left by the first read.
 */
using Starhelm.Content;
using Starhelm.Engine.Json;
using Starhelm.Rules;
using static Starhelm.Content.Card;

namespace Starhelm.Tests.Content;

/// <summary>
/// Shares the collection of the other tests that touch static state, so that xUnit does not run
/// them side by side.
/// </summary>
[Collection("GlobalState")]
public class CardDefinitionTests
{
    /// <summary>
    /// Contains an entry for every restriction type, which the round trip test checks against the
    /// enum, so a new type needs a line here. Some values are loose on purpose: " true " and "
    /// SpaceTravel " have spaces around them, and MinYear is a number written as text.
    /// </summary>
    private const string FullCard = """
        {
          "Bridge_Vote": {
            "unlocksSocialAchievement": " true ",
            "socialAchievementId": "ach_vote",
            "character": "Senator",
            "context": "IntergalacticCouncil",
            "rarity": 2,
            "leftActionEffects": {
              "Resources": "Food:10/Crew:-5",
              "NextCard": "Followup",
              "ExtraInfo": "Planet:-3",
              "UnlocksEvents": ["e1", "e2"],
              "ClosesEvents": ["e3"],
              "NotIncreasesTime": 0,
              "OpensSubset": "SpaceTravel",
              "ChangesLocation": "Planet2",
              "UnlocksModificator": "m1",
              "PlaysNewCardsAnimation": true
            },
            "rightActionEffects": {
              "ClosesSubset": "SpaceTravel",
              "UnlocksAchievement": "a1",
              "InstantDeath": "d1"
            },
            "restrictions": {
              "AllowedLocations": ["Ship", "Planet1"],
              "Events": ["e1"],
              "NotEvents": ["e4"],
              "Subsets": ["Generic", " SpaceTravel "],
              "MinYear": "4",
              "MinYearCapitain": 2,
              "MaxSurfaces": 3,
              "MaxSurfacesCapitain": 1,
              "MaxSurfacesLocation": 2,
              "MinTimeBetweenSurfaces": 5,
              "MinCaptainNumber": 10
            },
            "necessities": { "MaxYear": 7 }
          }
        }
        """;

    /// <summary>
    /// Each call replaces the whole asset, so only the record given here is read. Assert.Single
    /// also fails if that record was dropped because of a mistake in it.
    /// </summary>
    private static Card ReadOne(GameWorld world, string json)
    {
        world.Write("CardsJsonDefinitions.json", json);
        return Assert.Single(SerializableData.ReadFromJson<Card>());
    }

    private static void AssertSameCard(Card expected, Card actual)
    {
        Assert.Equal(expected.id, actual.id);
        Assert.Equal((expected.character, expected.context, expected.rarity), (actual.character, actual.context, actual.rarity));
        Assert.Equal((expected.unlocksSocialAchievement, expected.socialAchievementId), (actual.unlocksSocialAchievement, actual.socialAchievementId));
        // The maps hold lists as values, so they go through the card's own comparisons, which look
        // at the items inside.
        Assert.True(CompareEffectsDict(expected.leftActionEffects, actual.leftActionEffects));
        Assert.True(CompareEffectsDict(expected.rightActionEffects, actual.rightActionEffects));
        Assert.True(CompareRestrictionsDict(expected.restrictions, actual.restrictions));
        Assert.True(CollectionsExtension.CompareTo(expected.necessities, actual.necessities));
    }

    [Fact]
    public void Every_effect_restriction_and_necessity_is_read_and_written_back_equal()
    {
        using var world = new GameWorld();
        var card = ReadOne(world, FullCard);
        // The loose spellings in the text are accepted forms and must not be reported as mistakes.
        Assert.Empty(ContentErrors.All);
        Assert.Equal((Character.Senator, Context.IntergalacticCouncil, CardRarity.Planet), (card.character, card.context, card.rarity));
        Assert.Equal("ach_vote", card.socialAchievementId);
        var left = card.leftActionEffects!;
        // The parsed list is turned back into text, which checks its resources, amounts and order
        // in one go.
        Assert.Equal("Food:10/Crew:-5", CardResourceEffect.SerializeResourceEffectList((List<CardResourceEffect>)left[CardEffectType.Resources]!));
        Assert.Equal(CardSubset.SpaceTravel, left[CardEffectType.OpensSubset]);
        Assert.Equal(Location.Planet2, left[CardEffectType.ChangesLocation]);
        // The 0 in the JSON does not switch the effect off: its key is in the map all the same.
        Assert.Equal("", left[CardEffectType.NotIncreasesTime]);
        // The spaces around the second name were trimmed.
        Assert.Equal(new List<CardSubset> { CardSubset.Generic, CardSubset.SpaceTravel }, card.restrictions![CardRestrictionType.Subsets]);
        // The text "4" has become the number 4.
        Assert.Equal(4, card.restrictions[CardRestrictionType.MinYear]);
        // Compares keys and their order with the whole enum, so a restriction that is not read, or
        // is missing from FullCard, fails here.
        Assert.Equal(Enum.GetValues<CardRestrictionType>(), card.restrictions.Keys);
        Assert.Equal(7, card.necessities![CardNecessityType.MaxYear]);

        // What was written is read again and must give an equal card without errors, so writer and
        // reader have to agree on every name and format. The line break followed by two spaces
        // shows that the output is indented.
        var written = SerializableData.SerializeToJson([card]);
        Assert.Contains("\n  ", written);
        var again = ReadOne(world, written);
        Assert.Empty(ContentErrors.All);
        AssertSameCard(card, again);
    }

    [Fact]
    public void Comparisons_notice_a_changed_list_item_or_a_missing_map()
    {
        using var world = new GameWorld();
        var card = ReadOne(world, FullCard);
        // Changes one item of UnlocksEvents among the left effects and nothing else, so the
        // effects must differ while the restrictions stay equal.
        var other = ReadOne(world, FullCard.Replace("\"e2\"", "\"e9\"", StringComparison.Ordinal));
        Assert.False(CompareEffectsDict(card.leftActionEffects, other.leftActionEffects));
        Assert.True(CompareRestrictionsDict(card.restrictions, other.restrictions));
        Assert.False(CompareEffectsDict(card.leftActionEffects, null));
        // Two missing maps do not count as equal, so a caller cannot take null against null for a
        // match.
        Assert.False(CompareRestrictionsDict(null, null));
    }

    /// <summary>
    /// Each row holds a card with exactly one mistake, the key that must be reported and a word
    /// that the problem must contain. Keys inside a section are written as section.key. Some rows
    /// turn on small differences: MaxSurface lacks its last letter, MinYear is a restriction but
    /// not a necessity, and a social achievement that is switched on makes its id required.
    /// </summary>
    public static TheoryData<string, string, string> Mistakes => new()
    {
        { """{"character":"Medic","context":"Bank","leftActionEffects":{},"rightActionEffects":{},"restrictions":{}}""", "rarity", "missing" },
        { """{"character":"Medic","context":"Bank","rarity":"rare","leftActionEffects":{},"rightActionEffects":{},"restrictions":{}}""", "rarity", "whole number" },
        { """{"character":"Medic","context":"Bank","rarity":3,"leftActionEffects":{"ChangesLocation":2},"rightActionEffects":{},"restrictions":{}}""", "leftActionEffects.ChangesLocation", "text" },
        { """{"character":"Medic","context":"Bank","rarity":3,"leftActionEffects":{},"rightActionEffects":{"OpensSubset":true},"restrictions":{}}""", "rightActionEffects.OpensSubset", "text" },
        { """{"character":"Medic","context":"Bank","rarity":3,"leftActionEffects":[],"rightActionEffects":{},"restrictions":{}}""", "leftActionEffects", "object" },
        { """{"character":"Medic","context":"Bank","rarity":3,"leftActionEffects":{"Resources":"Food:lots"},"rightActionEffects":{},"restrictions":{}}""", "leftActionEffects.Resources", "lots" },
        { """{"character":"Medic","context":"Bank","rarity":3,"leftActionEffects":{},"rightActionEffects":{"NextCard":5},"restrictions":{}}""", "rightActionEffects.NextCard", "text" },
        { """{"character":"Medic","context":"Bank","rarity":3,"leftActionEffects":{},"rightActionEffects":{},"restrictions":{"MaxSurface":2}}""", "restrictions.MaxSurface", "restriction name" },
        { """{"character":"Medic","context":"Bank","rarity":3,"leftActionEffects":{},"rightActionEffects":{},"restrictions":{"Subsets":["Generik"]}}""", "restrictions.Subsets", "Generik" },
        { """{"character":"Medic","context":"Bank","rarity":3,"leftActionEffects":{},"rightActionEffects":{},"restrictions":{"MinYear":"soon"}}""", "restrictions.MinYear", "whole number" },
        { """{"character":"Medic","context":"Bank","rarity":3,"leftActionEffects":{},"rightActionEffects":{},"restrictions":{},"necessities":{"MinYear":2}}""", "necessities.MinYear", "necessity" },
        { """{"unlocksSocialAchievement":"True","character":"Medic","context":"Bank","rarity":3,"leftActionEffects":{},"rightActionEffects":{},"restrictions":{}}""", "socialAchievementId", "missing" },
        { """{"context":"Bank","rarity":3,"leftActionEffects":{},"rightActionEffects":{},"restrictions":{}}""", "character", "missing" },
    };

    [Theory]
    [MemberData(nameof(Mistakes))]
    public void A_content_mistake_keeps_the_record_and_names_asset_record_and_key(string definition, string key, string what)
    {
        using var world = new GameWorld();
        var card = ReadOne(world, "{\"Broken\":" + definition + "}");
        // The card is still returned with its id, so one mistake does not cost the whole record.
        Assert.Equal("Broken", card.id);
        // Single also guards against the same mistake being reported twice.
        var error = Assert.Single(ContentErrors.All);
        Assert.Equal(("CardsJsonDefinitions", "Broken", key), (error.asset, error.recordId, error.key));
        Assert.Contains(what, error.problem);
        // The mistake goes to the error log as well as to the list, with the record named in the
        // line.
        Assert.Contains(world.LogLines.At(Starhelm.Engine.Core.LogLevel.Error), line => line.Contains("Broken", StringComparison.Ordinal));
    }

    [Fact]
    public void An_effect_value_that_is_not_a_name_stores_no_effect_and_a_rarity_is_kept_as_written()
    {
        using var world = new GameWorld();
        // The left side gives a number and a list where a name is expected; the right side uses
        // the same kind of effect with a proper name, to show that only the malformed values are
        // dropped.
        var card = ReadOne(world, """{"Odd":{"character":"Medic","context":"Bank","rarity":5,"leftActionEffects":{"ChangesLocation":2,"ClosesSubset":["Generic"],"Resources":"Food:1"},"rightActionEffects":{"ChangesLocation":"Planet2"},"restrictions":{}}}""");
        Assert.Equal(5, (int)card.rarity);
        // Only the well-formed effect is left. The two others are absent from the map instead of
        // being stored with a default.
        Assert.Equal([Card.CardEffectType.Resources], card.leftActionEffects!.Keys);
        Assert.Equal(Location.Planet2, card.rightActionEffects![Card.CardEffectType.ChangesLocation]);
        Assert.Equal(["leftActionEffects.ChangesLocation", "leftActionEffects.ClosesSubset"], ContentErrors.All.Select(e => e.key));
    }

    [Fact]
    public void Loose_names_degrade_as_the_game_expects()
    {
        using var world = new GameWorld();
        var card = ReadOne(world, """{"Loose":{"character":"Pilots","context":"Moon","rarity":1,"leftActionEffects":{"Resource":"Food:1","OpensSubset":"Nope"},"rightActionEffects":{},"restrictions":{"AllowedLocations":["Mars"]}}}""");
        // A character or setting that is none of ours still reads as the first, and is named as a mistake.
        Assert.Equal(["character", "context"], ContentErrors.All.Select(e => e.key));
        Assert.Equal((Character.Commander, Context.PlanetColony_CommandBridge), (card.character, card.context));
        // An unknown subset name in an effect reads as Generic and, as the error list above shows,
        // is not reported. In the Subsets restriction an unknown name is a reported mistake.
        Assert.Equal(CardSubset.Generic, card.leftActionEffects![CardEffectType.OpensSubset]);
        // The JSON says Resource without the final s, and it is still taken as the Resources
        // effect.
        Assert.True(card.leftActionEffects.ContainsKey(CardEffectType.Resources));
        // The unknown place Mars reads as Ship, again without an error.
        Assert.Equal(new List<Location> { Location.Ship }, card.restrictions![CardRestrictionType.AllowedLocations]);
        // A card without a necessities section gets an empty map, not null, and the missing
        // section is no mistake.
        Assert.Empty(card.necessities!);
    }

    [Fact]
    public void Texts_that_are_not_JSON_or_members_that_are_not_objects_are_content_errors()
    {
        using var world = new GameWorld();
        world.Write("CardsJsonDefinitions.json", "{ not json");
        Assert.Empty(SerializableData.ReadFromJson<Card>());
        // The text could not be parsed at all, so the error belongs to the asset and names no
        // record.
        Assert.Equal("", Assert.Single(ContentErrors.All).recordId);
        // Without this the earlier error would still be counted by the check for a single one
        // below.
        ContentErrors.Clear();
        // The member is a number instead of an object. It still yields a card, one without a
        // character, and a single error rather than one for each missing key.
        var card = ReadOne(world, """{"Odd": 12}""");
        Assert.Equal(NoCharacter, card.character);
        Assert.Single(ContentErrors.All);
        world.Delete("CardsJsonDefinitions.json");
        // An asset that does not exist gives an empty result, not an exception.
        Assert.Empty(SerializableData.ReadFromJson<Card>());
    }

    [Fact]
    public void Records_follow_the_file_order()
    {
        using var world = new GameWorld();
        world.Write("AchievementsJsonDefinitions.json", """{"B":{},"A":{}}""");
        // B comes before A in the text and must stay first, so records are not sorted by id.
        Assert.Equal(["B", "A"], SerializableData.ReadFromJson<Achievement>().Select(a => a.id));
    }

    [Fact]
    public void A_card_without_definition_has_no_character_and_answers_by_direction()
    {
        using var world = new GameWorld();
        // Made in code and not read from JSON, so character keeps its initial value, which appears
        // as -1 in the portrait path and in the serialized text.
        var card = new Card { id = "Blank", leftActionEffects = new(), rightActionEffects = new() };
        Assert.Equal("", card.CharacterName);
        Assert.Equal("Character/-1", CharacterUtils.PortraitPath(card.character));
        Assert.Null(card.CharacterTexture);
        // Up is answered with the right-hand effects, and only Left is checked here to give the
        // left-hand ones. Assert.Same requires the card's own map, not a copy.
        Assert.Same(card.rightActionEffects, card.GetEffect(SwipeDirection.Up));
        Assert.Same(card.leftActionEffects, card.GetEffect(SwipeDirection.Left));
        Assert.Equal(("Card_Blank", "Card_Blank_desc", "Card_Blank_left_extrainfo"), (card.NameLocKey, card.DescriptionLocKey, card.LeftActionExtraInfoLocKey));
        Assert.Equal("-1", card.Serialize()["character"]);
    }

    [Fact]
    public void The_context_picture_of_the_current_location_comes_first()
    {
        using var world = new GameWorld();
        world.Write("Context/Bank.svg", "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"4\" height=\"4\"/>");
        var card = new Card { id = "C", context = Context.Bank };
        GameController.Location = Location.Planet2;
        // Only the general picture exists so far, so it is used although the current location is
        // Planet2.
        Assert.Equal("Context/Bank", card.ContextTexture?.AssetPath);
        world.Write("Context/Planet2_Bank.svg", "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"4\" height=\"4\"/>");
        // The same card finds the picture written a moment ago, so its first answer must not be
        // kept for good.
        Assert.Equal("Context/Planet2_Bank", card.ContextTexture?.AssetPath);
    }

    [Fact]
    public void Draws_per_location_are_stored_in_the_order_first_drawn()
    {
        using var world = new GameWorld();
        var card = new Card { id = "C" };
        Assert.Equal("", card.SerializeState()["surfacedTimesForLocation"]);
        // MarkUsed records this time as the card's last surface, which the final check reads back
        // as 3020.
        GameController.TotalTime = 3020;
        card.MarkUsed();
        card.MarkUsed();
        GameController.Location = Location.Planet1;
        card.MarkUsed();
        var state = card.SerializeState();
        // Ship was drawn first and twice, then Planet1 once. The order of the first draws decides
        // the order in the text.
        Assert.Equal("Ship:2,Planet1:1", state["surfacedTimesForLocation"]);
        var back = new Card { id = "C" };
        // The state passes through real JSON text, as values can change their type on the way and
        // DeserializeState has to cope with what the parser returns.
        back.DeserializeState(JsonText.ParseObject(JsonText.Write(state)));
        // Planet2 has no entry in the text and reads as 0.
        Assert.Equal((2, 1, 0), (back.SurfacedTimesForLocation(Location.Ship), back.SurfacedTimesForLocation(Location.Planet1), back.SurfacedTimesForLocation(Location.Planet2)));
        Assert.Equal((4, 3020), (back.surfacedTimes, back.lastSurface));
    }
}
