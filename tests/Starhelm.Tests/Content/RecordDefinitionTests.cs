/*
 * Checks how content records such as deaths, modificators, story events, achievements and cards
 * are read from JSON definitions, written back, and carry saved state. Definition tests go through
 * Read and then look at ContentErrors for what was refused. State tests build a record directly,
 * set GameController.TotalTime as the clock, use the record, and mostly pass SerializeState
 * through JSON text into a fresh record with the same id. Errors, clock, captain and timeline are
 * static, so a test opens its GameWorld before it touches any of them.
 */
using Starhelm.Content;
using Starhelm.Engine.Json;
using Starhelm.Rules;
using Starhelm.Timeline;
using Starhelm.Timeline.History;
using static Starhelm.Content.Modificator;
using Reason = Starhelm.Content.Death.ResourceDeathReason;

namespace Starhelm.Tests.Content;

/// <summary>
/// xUnit runs the classes of one collection one after another, so no other class in this collection
/// can change the static clock, captain or error list halfway through a test.
/// </summary>
[Collection("GlobalState")]
public class RecordDefinitionTests
{
    /// <summary>
    /// Links the two calls through T alone: the JSON goes to the asset name that belongs to T, and
    /// ReadFromJson looks it up by that type. Within one test a second call for the same T writes
    /// to the same name, which is how the round trips read back what they have just serialized.
    /// </summary>
    private static List<T> Read<T>(GameWorld world, string json) where T : SerializableData, new()
    {
        world.Write(SerializableData.DefinitionAssetOf(typeof(T)) + ".json", json);
        return SerializableData.ReadFromJson<T>();
    }

    [Fact]
    public void Deaths_read_and_write_back_equal()
    {
        using var world = new GameWorld();
        // Spaces around a resource name and a number in place of a reason name both count as
        // readable, so neither record may leave a content error.
        var deaths = Read<Death>(world, """
            {"Suffocated":{"byRequestOnly":false,"resource":" Crew ","reason":"Full","eventsNeeded":["e1","e2"]},
             "Old":{"byRequestOnly":true,"resource":"Food","reason":"0","eventsNeeded":[],"unlocksSocialAchievement":"True","socialAchievementId":"s1"}}
            """);
        Assert.Empty(ContentErrors.All);
        Assert.Equal((false, ResourceType.Crew, Reason.Full), (deaths[0].byRequestOnly, deaths[0].resource, deaths[0].reason));
        Assert.Equal(["e1", "e2"], deaths[0].eventsNeeded!);
        // The error list is checked again after this read because the serialized text has to be
        // valid content itself, not just give equal values.
        var again = Read<Death>(world, SerializableData.SerializeToJson(deaths));
        Assert.Empty(ContentErrors.All);
        for (var i = 0; i < deaths.Count; i++)
        {
            Assert.Equal((deaths[i].id, deaths[i].byRequestOnly, deaths[i].resource, deaths[i].reason, deaths[i].socialAchievementId),
                (again[i].id, again[i].byRequestOnly, again[i].resource, again[i].reason, again[i].socialAchievementId));
            // The lists are compared outside the tuple, since tuple equality would compare
            // collections by reference and two separate reads never share one.
            Assert.True(deaths[i].eventsNeeded.CompareTo(again[i].eventsNeeded));
        }
    }

    /// <summary>
    /// Each case spoils one key of an otherwise valid death: left out, not a boolean, an unknown
    /// name, or a number that no reason has. The number "0" is accepted in the test above, while
    /// "50" is refused here.
    /// </summary>
    [Theory]
    [InlineData("""{"resource":"Food","reason":"Empty","eventsNeeded":[]}""", "byRequestOnly")]
    [InlineData("""{"byRequestOnly":"no","resource":"Food","reason":"Empty","eventsNeeded":[]}""", "byRequestOnly")]
    [InlineData("""{"byRequestOnly":false,"resource":"Oxygen","reason":"Empty","eventsNeeded":[]}""", "resource")]
    [InlineData("""{"byRequestOnly":false,"resource":"Food","reason":"Half","eventsNeeded":[]}""", "reason")]
    [InlineData("""{"byRequestOnly":false,"resource":"Food","reason":"50","eventsNeeded":[]}""", "reason")]
    [InlineData("""{"byRequestOnly":false,"resource":"Food","reason":"Empty"}""", "eventsNeeded")]
    public void Death_mistakes_are_content_errors(string definition, string key)
    {
        using var world = new GameWorld();
        // A mistake does not drop the record. It is still returned, and the error is reported on
        // the side with the key that caused it.
        Assert.Single(Read<Death>(world, "{\"D\":" + definition + "}"));
        Assert.Equal(key, Assert.Single(ContentErrors.All).key);
    }

    [Fact]
    public void Modificators_read_and_write_back_equal()
    {
        using var world = new GameWorld();
        // The four records cover different mixes: Shield has everything, Plain leaves out the
        // activation keys, Bare is activable without cards, and Half names cards for one reason
        // only and has no effects.
        var mods = Read<Modificator>(world, """
            {"Shield":{"isActivable":false,"activatedCards":"Empty:c1,c2|Full:c3","duration":"12","cooldown":3,"captainRestricted":"no",
                       "effects":{"WontDieBy":"Crew","Resources":"Metropolis:2","InvertAnswer":1}},
             "Plain":{"duration":-1,"effects":{"CantDieOfOldAge":""}},
             "Bare":{"isActivable":true,"duration":4,"effects":{"LeftAnswerOnly":""}},
             "Half":{"isActivable":true,"activatedCards":"Full:c9","duration":4,"effects":{}}}
            """);
        Assert.Empty(ContentErrors.All);
        var shield = mods[0];
        // Shield says false for isActivable and "no" for captainRestricted, yet both read as true
        // without an error. The literal value therefore does not decide either flag here, unlike
        // the story event flags below, where "no" is an error.
        Assert.True(shield.isActivable);
        Assert.True(shield.captainRestricted);
        // Whole numbers may be quoted or bare: the duration was given as "12" and the cooldown as
        // 3.
        Assert.Equal((12, 3), (shield.duration, shield.cooldown));
        // In activatedCards a bar separates groups, a colon separates the death reason from its
        // cards, and commas separate the cards. "Empty:c1,c2|Full:c3" therefore gives two cards
        // under Empty and one under Full.
        Assert.Equal(["c1", "c2"], shield.activatedCardsDict[Reason.Empty]);
        Assert.Equal(["c3"], shield.activatedCardsDict[Reason.Full]);
        // The type of an effect's value depends on its key: WontDieBy holds a ResourceType, while
        // Resources holds a whole CardResourceEffect. Code that reads the dictionary has to cast
        // accordingly.
        Assert.Equal(ResourceType.Crew, shield.effects![ModificatorEffectType.WontDieBy]);
        Assert.Equal(new Card.CardResourceEffect(ResourceType.Metropolis, 2), shield.effects[ModificatorEffectType.Resources]);
        // A missing isActivable or cooldown falls back to false or 0 without an error, and -1 is a
        // valid duration.
        Assert.Equal((false, 0, -1), (mods[1].isActivable, mods[1].cooldown, mods[1].duration));

        var again = Read<Modificator>(world, SerializableData.SerializeToJson(mods));
        Assert.Empty(ContentErrors.All);
        for (var i = 0; i < mods.Count; i++)
        {
            Assert.Equal((mods[i].isActivable, mods[i].duration, mods[i].cooldown, mods[i].captainRestricted),
                (again[i].isActivable, again[i].duration, again[i].cooldown, again[i].captainRestricted));
            // Both dictionaries hold collections or boxed values, so they are compared by content
            // through the helpers of Modificator.
            Assert.True(CompareEffectsDict(mods[i].effects, again[i].effects));
            Assert.True(CompareCardsIdsDict(mods[i].activatedCardsDict, again[i].activatedCardsDict));
        }
    }

    /// <summary>
    /// Splitting drops nothing. "Empty:" gives one empty card id rather than no cards, "a,,b" keeps
    /// its blank middle piece, and a reason named twice collects the cards of both groups in order.
    /// A reason that is not named still has an empty list in the dictionary, so looking it up does
    /// not throw.
    /// </summary>
    [Theory]
    [InlineData("Empty:", new[] { "" }, new string[0])]
    [InlineData("Full:a,,b", new string[0], new[] { "a", "", "b" })]
    [InlineData("Empty:a|Empty:b", new[] { "a", "b" }, new string[0])]
    public void Rescue_card_lists_keep_every_piece(string text, string[] empty, string[] full)
    {
        using var world = new GameWorld();
        var mod = Assert.Single(Read<Modificator>(world, "{\"M\":{\"isActivable\":true,\"activatedCards\":\"" + text + "\",\"duration\":1,\"effects\":{}}}"));
        Assert.Equal(empty, mod.activatedCardsDict[Reason.Empty]);
        Assert.Equal(full, mod.activatedCardsDict[Reason.Full]);
    }

    /// <summary>
    /// Each case must give exactly one error. A mistake inside the effects object is reported under
    /// a dotted key such as "effects.Resources", so the message points at the entry and not just at
    /// the object. Resources takes a single effect here, so "Food:1/Crew:2" is refused although a
    /// card's effect list would accept it. Names are case-sensitive, which is why "food" fails.
    /// </summary>
    [Theory]
    [InlineData("""{"isActivable":true,"activatedCards":"c1,c2","duration":1,"effects":{}}""", "activatedCards")]
    [InlineData("""{"isActivable":true,"activatedCards":"Ful:c1","duration":1,"effects":{}}""", "activatedCards")]
    [InlineData("""{"effects":{}}""", "duration")]
    [InlineData("""{"duration":1}""", "effects")]
    [InlineData("""{"duration":1,"effects":{"Resources":"Food:1/Crew:2"}}""", "effects.Resources")]
    [InlineData("""{"duration":1,"effects":{"Resources":"x"}}""", "effects.Resources")]
    [InlineData("""{"duration":1,"effects":{"WontDieBy":"food"}}""", "effects.WontDieBy")]
    [InlineData("""{"duration":1,"effects":{"Invert":""}}""", "effects.Invert")]
    [InlineData("""{"duration":1,"cooldown":"later","effects":{}}""", "cooldown")]
    public void Modificator_mistakes_are_content_errors(string definition, string key)
    {
        using var world = new GameWorld();
        Assert.Single(Read<Modificator>(world, "{\"M\":" + definition + "}"));
        Assert.Equal(key, Assert.Single(ContentErrors.All).key);
    }

    [Fact]
    public void Story_event_flags_are_optional_booleans()
    {
        using var world = new GameWorld();
        // Two flags default to false but showInTimeline defaults to true. The unreadable "no" of
        // the last record is reported and leaves that default in place, so the event stays
        // visible.
        var events = Read<GameEvent>(world, """{"plain":{},"short":{"lifetimeRestricted":true,"showInTimeline":false,"showAsExtraInfo":true},"bad":{"showInTimeline":"no"}}""");
        Assert.Equal((false, true, false), (events[0].lifetimeRestricted, events[0].showInTimeline, events[0].showAsExtraInfo));
        Assert.Equal((true, false, true), (events[1].lifetimeRestricted, events[1].showInTimeline, events[1].showAsExtraInfo));
        Assert.True(events[2].showInTimeline);
        Assert.Equal(("bad", "showInTimeline"), (Assert.Single(ContentErrors.All).recordId, ContentErrors.All[0].key));
        var again = Read<GameEvent>(world, SerializableData.SerializeToJson(events));
        Assert.Equal(events.Select(e => (e.id, e.lifetimeRestricted, e.showInTimeline, e.showAsExtraInfo)),
            again.Select(e => (e.id, e.lifetimeRestricted, e.showInTimeline, e.showAsExtraInfo)));
        Assert.Equal(("GameEvent_short", "GameEvent_short_desc"), (events[1].NameLocKey, events[1].DescriptionLocKey));
    }

    [Fact]
    public void Achievements_round_trip_their_game_services_link_only_when_complete()
    {
        using var world = new GameWorld();
        // The flag is text and its case does not matter: "TRUE" reads as true and is written back
        // as "True".
        var achievements = Read<Achievement>(world, """{"A":{"unlocksSocialAchievement":"TRUE","socialAchievementId":"g1"},"B":{"unlocksSocialAchievement":"False"},"C":{}}""");
        Assert.Equal([true, false, false], achievements.Select(a => a.unlocksSocialAchievement));
        Assert.Equal("True", achievements[0].Serialize()["unlocksSocialAchievement"]);
        // A link that is switched off writes no keys at all, so B comes back looking just like C,
        // which never had any.
        Assert.Empty(achievements[1].Serialize());
        var again = Read<Achievement>(world, SerializableData.SerializeToJson(achievements));
        Assert.Equal(achievements.Select(a => (a.id, a.unlocksSocialAchievement, a.socialAchievementId)), again.Select(a => (a.id, a.unlocksSocialAchievement, a.socialAchievementId)));
        Assert.Equal(("Achievement/A", "Achievement/A_environment"), (achievements[0].PicturePath, achievements[0].EnvironmentPicturePath));
    }

    [Fact]
    public void A_record_never_drawn_stores_its_sentinels_and_one_draw_moves_them()
    {
        using var world = new GameWorld();
        var death = new Death { id = "D" };
        var state = death.SerializeState();
        // These are the values of a record that was never used: int.MaxValue stands for a year
        // that has not come, -1 for no last surfacing, and both counters start at 1, not 0. The
        // viewed flag is stored as text.
        Assert.Equal((int.MaxValue, "", "False", int.MaxValue, 1, 1, -1),
            ((int)state["discoveredYear"]!, (string)state["discoveredBy"]!, (string)state["viewed"]!, (int)state["unlockedYear"]!, (int)state["surfacedTimes"]!, (int)state["surfacedTimesForCaptain"]!, (int)state["lastSurface"]!));
        GameController.TotalTime = 3020;
        GameController.CaptainName = "Ilse";
        death.MarkUsed();
        GameController.TotalTime = 3025;
        GameController.CaptainName = "Tomas";
        death.MarkUsed();
        var back = new Death { id = "D" };
        // Going through JSON text, rather than handing the object over directly, proves that the
        // stored value types survive being written and parsed.
        back.DeserializeState(JsonText.ParseObject(JsonText.Write(death.SerializeState())));
        // Two draws raise both counters from 1 to 3. Discovery keeps the first year and captain,
        // 3020 and Ilse, while lastSurface moves to 3025. The captain's counter is not reset by
        // the change of CaptainName alone.
        Assert.Equal((3020, "Ilse", 3, 3, 3025), (back.discoveredYear, back.discoveredBy, back.surfacedTimes, back.surfacedTimesForCaptain, back.lastSurface));
        // The timeline gets an entry for every use, not just for the discovery.
        Assert.Equal([3020, 3025], TimelineScreen.TimelineHistory.Select(e => e.year));
        Assert.All(TimelineScreen.TimelineHistory, e => Assert.Equal((TimelineEvent.TimelineEventType.DEATH, "D"), (e.type, e.id)));
    }

    [Fact]
    public void Unlocking_keeps_the_earliest_year_and_locking_forgets_it()
    {
        using var world = new GameWorld();
        var card = new Card { id = "C" };
        GameController.TotalTime = 3030;
        card.IsUnlocked = true;
        GameController.TotalTime = 3050;
        // Unlocking again in 3050 must not replace the earlier 3030.
        card.IsUnlocked = true;
        Assert.Equal(3030, card.unlockedYear);
        // Locking has to clear the stored year. If 3030 stayed, the later unlock in 3060 would
        // keep it as the earliest.
        card.IsUnlocked = false;
        Assert.False(card.IsUnlocked);
        GameController.TotalTime = 3060;
        card.IsUnlocked = true;
        Assert.Equal(3060, card.unlockedYear);
    }

    [Fact]
    public void Modificators_store_last_use_and_keep_it_when_deactivated()
    {
        using var world = new GameWorld();
        var mod = new Modificator { id = "M" };
        // This state has no lastUsed key, which must read as 0 and not fail. The lower-case "true"
        // is accepted although the flag is written with a capital.
        var noLastUsed = JsonText.ParseObject("""{"discoveredYear":3019,"discoveredBy":"Ilse","viewed":"true"}""");
        mod.DeserializeState(noLastUsed);
        Assert.Equal((3019, true, 0), (mod.discoveredYear, mod.viewed, mod.lastUsed));
        GameController.TotalTime = 3040;
        mod.Activate();
        // Deactivating clears ActivatedYear to 0 but must leave lastUsed at 3040, the year of the
        // activation, because that value goes into the saved state.
        mod.Deactivate();
        Assert.Equal((3040, 0), (mod.lastUsed, mod.ActivatedYear));
        var back = new Modificator { id = "M" };
        back.DeserializeState(JsonText.ParseObject(JsonText.Write(mod.SerializeState())));
        Assert.Equal(3040, back.lastUsed);
        Assert.Equal(("Modificator/Gameplay/M", "Modificator/M_SinGlow"), (mod.GameplayIconPath, mod.CooldownIconPath));
    }

    [Fact]
    public void Use_reports_the_game_services_link_every_time_but_discovers_once()
    {
        using var world = new GameWorld();
        var reported = new List<string>();
        // The reporter is a static hook, so a list can stand in for the game service and record
        // each id sent to it.
        CollectibleElement.SocialAchievementReporter = reported.Add;
        var achievement = new Achievement { id = "A", unlocksSocialAchievement = true, socialAchievementId = "g1" };
        GameController.TotalTime = 3021;
        achievement.MarkUsed();
        GameController.TotalTime = 3022;
        achievement.MarkUsed();
        // The second use reports the link and adds to the timeline again, while discoveredYear
        // stays at the 3021 of the first use.
        Assert.Equal(["g1", "g1"], reported);
        Assert.Equal(3021, achievement.discoveredYear);
        Assert.Equal(2, TimelineScreen.TimelineHistory.Count(e => e.type == TimelineEvent.TimelineEventType.ACHIEVEMENT));
    }

    [Fact]
    public void Damaged_saved_state_is_a_warning_and_keeps_the_values()
    {
        using var world = new GameWorld();
        var card = new Card { id = "C", surfacedTimes = 5 };
        // The state holds three kinds of damage: a year that is no number, a location counted
        // twice, and an entry that is unreadable. It also lacks surfacedTimes.
        card.DeserializeState(JsonText.ParseObject("""{"discoveredYear":"soon","surfacedTimesForLocation":"Ship:2,Ship:3,Mars:x"}"""));
        // The unreadable year leaves int.MaxValue, the missing counter keeps its 5, and the first
        // of the two Ship counts wins with 2. Damage in saved state goes to the log as a warning
        // and never to ContentErrors.
        Assert.Equal((int.MaxValue, 5, 2), (card.discoveredYear, card.surfacedTimes, card.SurfacedTimesForLocation(Location.Ship)));
        Assert.Contains(world.LogLines.At(Starhelm.Engine.Core.LogLevel.Warning), l => l.Contains("counts Ship twice", StringComparison.Ordinal));
        Assert.Empty(ContentErrors.All);
    }
}
