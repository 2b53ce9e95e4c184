/*
 * Checks how decks choose their next element: the weighted random pick, the restrictions that gate
 * it, the requests and forced cards that go before it, and what is restored from or saved to the
 * store. A test builds a GameWorld with JSON definitions, sets the year, place, captain number or
 * events on the global state, and then draws through Draw, which uses the card up, or measures
 * odds through DeckAccess, which leaves the counters alone. A deck loads when it is first read, so
 * definitions and stored state must be written before that.
 */
using Starhelm.Content;
using Starhelm.Engine.Core;
using Starhelm.Rules;

namespace Starhelm.Tests.Content;

/// <summary>
/// GameWorld swaps process-wide state, and xUnit does not run classes of one collection in
/// parallel, so these tests cannot disturb the others that share this collection.
/// </summary>
[Collection("GlobalState")]
public class DeckDrawTests
{
    /// <summary>
    /// The restrictions, necessities and left arguments are bare JSON members without their outer
    /// braces. An empty necessities leaves the whole key out, while an empty restrictions still
    /// writes an empty object, which makes a card without any subset.
    /// </summary>
    private static string CardJson(string id, string character = "Engineer", int rarity = 3, string restrictions = "\"Subsets\":[\"Generic\"]", string necessities = "", string left = "") =>
        $"\"{id}\":{{\"character\":\"{character}\",\"context\":\"Bank\",\"rarity\":{rarity},\"leftActionEffects\":{{{left}}},\"rightActionEffects\":{{}},\"restrictions\":{{{restrictions}}}" +
        (necessities.Length > 0 ? $",\"necessities\":{{{necessities}}}" : "") + "}";

    /// <summary>
    /// The caller must dispose the returned world, because it holds the global state until then.
    /// </summary>
    private static GameWorld World(bool rarityEnabled = true, params string[] cards)
    {
        var world = new GameWorld().WithDeckAssets(rarityEnabled);
        world.Write("CardsJsonDefinitions.json", "{" + string.Join(",", cards) + "}");
        return world;
    }

    /// <summary>
    /// Read afresh at each use, so it follows whichever world is current instead of holding on to
    /// the deck of a disposed one.
    /// </summary>
    private static CardsDeck Deck => GameController.CardsDeck!;

    private static string? Draw() => Deck.GetNext()?.id;

    /// <summary>Share of random picks that land on <paramref name="id"/>, with the pool as it stands (nothing is marked used).</summary>
    private static double ShareOf(string id, int picks = 20000)
    {
        // With 20000 picks the standard deviation of the share is about 0.003, so the margin of
        // 0.03 used by the callers leaves some nine deviations on either side.
        var hits = 0;
        for (var i = 0; i < picks; i++)
        {
            if (DeckAccess.Pick(Deck)?.id == id)
                hits++;
        }
        return hits / (double)picks;
    }

    /// <summary>
    /// The pick walks the cards in definition order and lets a later one replace the current choice
    /// by chance, so the expected shares depend on which card is defined first. The worlds follow
    /// one another in separate using blocks because each takes over the global state.
    /// </summary>
    [Fact]
    public void Records_drawn_less_weigh_more_and_rarity_multiplies()
    {
        // maxSurfaces 4: the never-drawn card weighs 4 × 3, the one drawn three times 1 × 3; one replaces with (w + 1) / (sum + w + 1).
        using (var world = World(true, CardJson("Fresh", "Medic"), CardJson("Worn", "Pilot", restrictions: "\"Subsets\":[\"Generic\"],\"MaxSurfacesCapitain\":99")))
        {
            // A fresh record starts at surfacedTimes 1, so the stored 4 stands for three draws.
            // Worn also needs its captain limit of 99, or the four stored draws for this captain
            // would shut it out of the pick.
            world.Store.SetString("CardsDeckState", """{"Worn":{"discoveredYear":3018,"discoveredBy":"x","viewed":"False","unlockedYear":3018,"surfacedTimes":4,"surfacedTimesForCaptain":4,"lastSurface":3020}}""");
            Assert.Equal(4, Deck.MaxSurfaces);
            Assert.InRange(ShareOf("Worn"), 4 / 16.0 - 0.03, 4 / 16.0 + 0.03);
        }
        // Both cards are fresh, so they weigh 1 and 3, and Common, coming second, replaces Rare
        // with (3 + 1) / (1 + 3 + 1) = 0.8.
        using (World(true, CardJson("Rare", "Medic", rarity: 1), CardJson("Common", "Pilot", rarity: 3)))
            Assert.InRange(ShareOf("Common"), 0.8 - 0.03, 0.8 + 0.03);
        // With rarity off both weigh 1, which gives the second card (1 + 1) / (1 + 1 + 1) = 2/3
        // rather than an even half.
        using (World(false, CardJson("Rare", "Medic", rarity: 1), CardJson("Common", "Pilot", rarity: 3)))
            Assert.InRange(ShareOf("Common"), 2 / 3.0 - 0.03, 2 / 3.0 + 0.03);
        // Rarities outside 1-3 count as written, except that nothing weighs less than zero.
        using (World(true, CardJson("Heavy", "Medic", rarity: 9), CardJson("Common", "Pilot", rarity: 3)))
            Assert.InRange(ShareOf("Heavy"), 9 / 13.0 - 0.03, 9 / 13.0 + 0.03);
        // The negative weight is raised to 0, so Common replaces it with (3 + 1) / (0 + 3 + 1) =
        // 1, a certainty that allows an exact comparison.
        using (World(true, CardJson("Negative", "Medic", rarity: -2), CardJson("Common", "Pilot", rarity: 3)))
            Assert.Equal(0, ShareOf("Negative"));
    }

    /// <summary>
    /// Without a subset the card stays out of the random pick, and a request is used up by the draw
    /// that serves it, so the last draw is empty again.
    /// </summary>
    [Fact]
    public void A_card_without_a_subset_is_only_served_on_request()
    {
        using var world = World(true, CardJson("Requested", restrictions: ""));
        Assert.Null(Draw());
        Deck.RequestSetNextElement("Requested", immediate: false);
        Assert.Equal("Requested", Draw());
        Assert.Null(Draw());
    }

    /// <summary>
    /// With no MaxSurfacesCapitain given, one draw exhausts the card for this captain, and
    /// CaptainDeath makes it available to the next.
    /// </summary>
    [Fact]
    public void By_default_a_card_comes_once_per_captain()
    {
        using var world = World(true, CardJson("Once"));
        Assert.Equal("Once", Draw());
        Assert.Null(Draw());
        Deck.CaptainDeath();
        Assert.Equal("Once", Draw());
    }

    /// <summary>
    /// The captain limit of 5 stays clear of the three draws made here, so the empty third attempt
    /// comes from the location limit alone. Moving to Planet1 starts a separate count.
    /// </summary>
    [Fact]
    public void The_location_limit_counts_from_zero_so_one_allows_two_draws_there()
    {
        using var world = World(true, CardJson("Local", restrictions: "\"Subsets\":[\"Generic\"],\"MaxSurfacesLocation\":1,\"MaxSurfacesCapitain\":5"));
        Assert.Equal("Local", Draw());
        Assert.Equal("Local", Draw());
        Assert.Null(Draw());
        GameController.Location = Location.Planet1;
        Assert.Equal("Local", Draw());
    }

    /// <summary>
    /// A new world starts on the Ship in the captain's year 0. That is why a list naming just
    /// Planet1 or a minimum captain year of 1 blocks the card, while a list that includes Ship or a
    /// minimum of 0 lets it through.
    /// </summary>
    [Theory]
    [InlineData("\"AllowedLocations\":[\"Planet1\"]", false)]
    [InlineData("\"AllowedLocations\":[\"Ship\",\"Planet1\"]", true)]
    [InlineData("\"MaxSurfaces\":0", false)]
    [InlineData("\"MinYearCapitain\":1", false)]
    [InlineData("\"MinYearCapitain\":0", true)]
    public void Each_restriction_gates_the_draw(string restriction, bool drawn)
    {
        using var world = World(true, CardJson("Gated", restrictions: "\"Subsets\":[\"Generic\"]," + restriction));
        Assert.Equal(drawn ? "Gated" : null, Draw());
    }

    /// <summary>
    /// The bound is inclusive: captain 9 gets nothing and captain 10 gets the card.
    /// </summary>
    [Fact]
    public void A_milestone_card_waits_for_its_captain_number()
    {
        using var world = World(true, CardJson("Tenth", restrictions: "\"Subsets\":[\"Generic\"],\"MinCaptainNumber\":10"));
        GameController.CaptainNumber = 9;
        Assert.Null(Draw());
        GameController.CaptainNumber = 10;
        Assert.Equal("Tenth", Draw());
    }

    [Fact]
    public void A_card_of_another_subset_waits_until_that_subset_opens()
    {
        using var world = World(true, CardJson("Travel", restrictions: "\"Subsets\":[\"SpaceTravel\"]"));
        Assert.Null(Draw());
        GameController.SubsetOpened = CardSubset.SpaceTravel;
        Assert.Equal("Travel", Draw());
    }

    /// <summary>
    /// The empty draw in 3030 still leaves unlockedYear at 3030, and the five years run from there:
    /// 3034 is one year short, and 3035 is the first year that passes.
    /// </summary>
    [Fact]
    public void The_minimum_year_counts_from_the_first_year_everything_else_held()
    {
        using var world = World(true, CardJson("Later", restrictions: "\"Subsets\":[\"Generic\"],\"MinYear\":5"));
        GameController.TotalTime = 3030;
        Assert.Null(Draw());
        Assert.Equal(3030, Deck.GetElement("Later")!.unlockedYear);
        GameController.TotalTime = 3034;
        Assert.Null(Draw());
        GameController.TotalTime = 3035;
        Assert.Equal("Later", Draw());
    }

    /// <summary>
    /// The gap is measured from the last draw in 3030, so two years later is too soon and three is
    /// enough. The captain limit of 9 keeps the default of one draw per captain from hiding this
    /// rule.
    /// </summary>
    [Fact]
    public void The_minimum_time_between_draws_holds_back_a_repeat()
    {
        using var world = World(true, CardJson("Spaced", restrictions: "\"Subsets\":[\"Generic\"],\"MaxSurfacesCapitain\":9,\"MinTimeBetweenSurfaces\":3"));
        GameController.TotalTime = 3030;
        Assert.Equal("Spaced", Draw());
        GameController.TotalTime = 3032;
        Assert.Null(Draw());
        GameController.TotalTime = 3033;
        Assert.Equal("Spaced", Draw());
    }

    /// <summary>
    /// MinYear 100 keeps Due out of the random pick throughout, so it can come up just through its
    /// MaxYear necessity, three years after 3030. Asked was queued before Due fell due and is
    /// therefore served first. The captain's death lifts the per-captain limit, so the empty draw
    /// in 3040 shows that a card drawn once is not forced again.
    /// </summary>
    [Fact]
    public void A_card_unlocked_long_enough_and_never_drawn_is_forced_once_after_earlier_requests()
    {
        using var world = World(true,
            CardJson("Due", "Medic", restrictions: "\"Subsets\":[\"Generic\"],\"MinYear\":100", necessities: "\"MaxYear\":3"),
            CardJson("Asked", "Pilot", restrictions: ""));
        GameController.TotalTime = 3030;
        Assert.Null(Draw());
        Assert.Equal(3030, Deck.GetElement("Due")!.unlockedYear);
        GameController.TotalTime = 3032;
        Assert.Null(Draw());
        Deck.RequestSetNextElement("Asked", immediate: false);
        GameController.TotalTime = 3033;
        Assert.Equal("Asked", Draw());
        Assert.Equal("Due", Draw());
        Deck.CaptainDeath();
        GameController.TotalTime = 3040;
        Assert.Null(Draw());
    }

    /// <summary>
    /// The exclusion goes by character, not by card: with Medic_A on the table Medic_B is held back
    /// too. Pilot_A has a captain limit of 99 so that it can fill all 20 draws. A request ignores
    /// the rule and brings Medic_B anyway.
    /// </summary>
    [Fact]
    public void The_card_on_the_table_keeps_its_character_out_of_the_next_random_pick()
    {
        using var world = World(true, CardJson("Medic_A", "Medic"), CardJson("Medic_B", "Medic"), CardJson("Pilot_A", "Pilot", restrictions: "\"Subsets\":[\"Generic\"],\"MaxSurfacesCapitain\":99"));
        GameController.CurrentCard = Deck.GetElement("Medic_A");
        for (var i = 0; i < 20; i++)
            Assert.Equal("Pilot_A", Draw());
        Deck.RequestSetNextElement("Medic_B", immediate: true);
        Assert.Equal("Medic_B", Draw());
    }

    /// <summary>
    /// The queue grows to A, B; asking for B again changes nothing even though it is immediate; C
    /// is new and immediate, so it goes to the front, giving C, A, B. An empty or undefined id
    /// leaves the queue as it was.
    /// </summary>
    [Fact]
    public void Requests_are_served_in_queue_order_and_a_repeat_does_not_move()
    {
        using var world = World(true, CardJson("A", restrictions: ""), CardJson("B", restrictions: ""), CardJson("C", restrictions: ""));
        Deck.RequestSetNextElement("A", false);
        Deck.RequestSetNextElement("B", false);
        Deck.RequestSetNextElement("B", immediate: true);
        Deck.RequestSetNextElement("C", immediate: true);
        Deck.RequestSetNextElement("", true);
        Deck.RequestSetNextElement("nope", true);
        Assert.True(Deck.AnyRequestPending);
        Assert.Equal(["C", "A", "B"], new[] { Draw()!, Draw()!, Draw()! });
        Assert.False(Deck.AnyRequestPending);
    }

    /// <summary>
    /// While Boost is active neither card can be drawn: Gift would unlock it again, and Ghost names
    /// a modificator that has no definition. Clearing the active list therefore frees Gift alone.
    /// </summary>
    [Fact]
    public void A_card_that_unlocks_an_active_modificator_waits()
    {
        using var world = World(true, CardJson("Gift", left: "\"UnlocksModificator\":\"Boost\""), CardJson("Ghost", "Pilot", left: "\"UnlocksModificator\":\"Missing\""));
        world.Write("ModificatorsJsonDefinitions.json", """{"Boost":{"duration":10,"effects":{"Resources":"Food:1"}}}""");
        var boost = GameController.ModificatorsDeck!.GetElement("Boost")!;
        GameController.ActiveModificators.Add(boost);
        Assert.Null(Draw());
        GameController.ActiveModificators.Clear();
        Assert.Equal("Gift", Draw());
    }

    /// <summary>
    /// By 3022 two years have passed since 3020, yet Needs stays back because its event is closed,
    /// and the draw in that year leaves it locked. Reopening the event starts the count again at
    /// 3023, so the card comes in 3025. Never has the opposite condition and can be drawn just
    /// while the flag is closed.
    /// </summary>
    [Fact]
    public void A_closed_story_event_locks_its_cards_again_and_the_minimum_year_starts_over()
    {
        using var world = World(true, CardJson("Needs", restrictions: "\"Subsets\":[\"Generic\"],\"Events\":[\"flag\"],\"MinYear\":2"), CardJson("Never", "Pilot", restrictions: "\"Subsets\":[\"Generic\"],\"NotEvents\":[\"flag\"]"));
        world.Write("GameEventsJsonDefinitions.json", """{"flag":{}}""");
        GameController.TotalTime = 3020;
        GameEvent.UnlockEvent("flag");
        Assert.Null(Draw());
        Assert.Equal(3020, Deck.GetElement("Needs")!.unlockedYear);
        GameEvent.CloseEvent("flag");
        GameController.TotalTime = 3022;
        Assert.Equal("Never", Draw());
        Assert.False(Deck.GetElement("Needs")!.IsUnlocked);
        GameEvent.UnlockEvent("flag");
        GameController.TotalTime = 3023;
        Assert.Null(Draw());
        Assert.Equal(3023, Deck.GetElement("Needs")!.unlockedYear);
        GameController.TotalTime = 3025;
        Assert.Equal("Needs", Draw());
    }

    /// <summary>
    /// The undefined id is dropped with a warning when the list is loaded, and the next save writes
    /// the list without it.
    /// </summary>
    [Fact]
    public void The_stored_request_list_keeps_its_order_and_skips_ids_no_longer_defined()
    {
        using var world = World(true, CardJson("A", restrictions: ""), CardJson("B", restrictions: ""));
        world.Store.SetString("CardsDeckRequestList", """["B","Removed","A"]""");
        Assert.Equal(["B", "A"], Deck.RequestedElements.Select(c => c.id));
        Assert.Contains(world.LogLines.At(LogLevel.Warning), l => l.Contains("\"Removed\"", StringComparison.Ordinal));
        Deck.SaveElementsState();
        Assert.Equal("""["B","A"]""", world.Store.GetString("CardsDeckRequestList"));
    }

    /// <summary>
    /// The unreadable text is copied under a second key, so a later save of the deck does not
    /// destroy it. The card falls back to a fresh record, whose surfacedTimes is 1.
    /// </summary>
    [Fact]
    public void A_damaged_stored_state_is_kept_aside_and_the_deck_starts_from_its_definitions()
    {
        using var world = World(true, CardJson("A"));
        world.Store.SetString("CardsDeckState", "{broken");
        Assert.Equal(1, Deck.GetElement("A")!.surfacedTimes);
        Assert.Equal("{broken", world.Store.GetString("CardsDeckStateUnreadable"));
    }

    /// <summary>
    /// 1 of 8 is 12.5 and goes down to the even 12, while 3 of 8 is 37.5 and goes up to the even
    /// 38. An empty deck gives 0 instead of dividing by zero.
    /// </summary>
    [Theory]
    [InlineData(1, 8, 12)]
    [InlineData(3, 8, 38)]
    [InlineData(8, 8, 100)]
    [InlineData(0, 0, 0)]
    public void Discovered_share_rounds_halves_to_even(int discovered, int total, int percent)
    {
        using var world = new GameWorld().WithDeckAssets();
        world.Write("AchievementsJsonDefinitions.json", "{" + string.Join(",", Enumerable.Range(0, total).Select(i => $"\"A{i}\":{{}}")) + "}");
        var deck = GameController.AchievementsDeck!;
        foreach (var achievement in deck.Take(discovered))
            achievement.MarkUsed();
        // One of the unlocked achievements is marked as viewed, so the unviewed count must be one
        // below the unlocked count.
        if (discovered > 0)
            deck.First().viewed = true;
        Assert.Equal(percent, deck.GetUnlockedElementsPercentage());
        Assert.Equal(discovered, deck.GetUnlockedElementsCount());
        Assert.Equal(Math.Max(0, discovered - 1), deck.GetUnviewedUnlockedElementsCount());
    }

    [Fact]
    public void Deaths_follow_the_requested_gauge_and_end_until_the_next_random_pick()
    {
        using var world = new GameWorld().WithDeckAssets();
        world.Write("DeathsJsonDefinitions.json", """
            {"FoodEmpty":{"byRequestOnly":false,"resource":"Food","reason":"Empty","eventsNeeded":[]},
             "FoodFull":{"byRequestOnly":false,"resource":"Food","reason":"Full","eventsNeeded":[]},
             "CrewFull":{"byRequestOnly":false,"resource":"Crew","reason":"Full","eventsNeeded":[]},
             "FoodEmptyAsked":{"byRequestOnly":true,"resource":"Food","reason":"Empty","eventsNeeded":[]}}
            """);
        var deaths = GameController.DeathsDeck!;
        // Repeated 30 times because a single random pick could hit FoodEmpty by luck.
        // FoodEmptyAsked has the same gauge and reason but must stay out, being served by request
        // alone.
        for (var i = 0; i < 30; i++)
        {
            deaths.RequestNextDeathReason(ResourceType.Food, Death.ResourceDeathReason.Empty);
            Assert.Equal("FoodEmpty", deaths.GetNext()!.id);
        }
        // The request by id goes first and does not use up the gauge request, which still decides
        // the draw after it.
        deaths.RequestNextDeathReason(ResourceType.Crew, Death.ResourceDeathReason.Full);
        deaths.RequestSetNextElement("FoodEmptyAsked", false);
        Assert.Equal("FoodEmptyAsked", deaths.GetNext()!.id);
        Assert.Equal("CrewFull", deaths.GetNext()!.id);
        // With both requests spent, the gauge filter is gone and all three deaths open to random
        // picks turn up within 200 draws.
        var seen = Enumerable.Range(0, 200).Select(_ => deaths.GetNext()!.id).ToHashSet();
        Assert.Equal(["CrewFull", "FoodEmpty", "FoodFull"], seen.Order());
    }

    [Fact]
    public void Deaths_that_need_more_story_events_are_likelier()
    {
        using var world = new GameWorld().WithDeckAssets();
        world.Write("GameEventsJsonDefinitions.json", """{"e1":{},"e2":{}}""");
        world.Write("DeathsJsonDefinitions.json", """
            {"Plain":{"byRequestOnly":false,"resource":"Food","reason":"Empty","eventsNeeded":[]},
             "Story":{"byRequestOnly":false,"resource":"Food","reason":"Empty","eventsNeeded":["e1","e2"]}}
            """);
        GameEvent.UnlockEvent("e1");
        var deaths = GameController.DeathsDeck!;
        // One of its two events is not enough for Story, so Plain is the sole candidate until e2
        // is unlocked.
        Assert.All(Enumerable.Range(0, 20), _ => Assert.Equal("Plain", DeckAccess.PickDeath(deaths)!.id));
        GameEvent.UnlockEvent("e2");
        // Fresh counters: weights 1 and 3, so Story replaces Plain with (3 + 1) / (1 + 3 + 1).
        var hits = 0;
        for (var i = 0; i < 10000; i++)
            hits += DeckAccess.PickDeath(deaths)?.id == "Story" ? 1 : 0;
        Assert.InRange(hits / 10000.0, 0.8 - 0.03, 0.8 + 0.03);
    }
}
