/*
 * Checks how modificators behave in play: which may be active together, what they do to the
 * gauges, when they end, how the slots show them, and how a protection turns a fatal gauge into a
 * rescue card. The constructor builds a RulesWorld with its GameController and steps the engine
 * one frame before a test acts. Tests then activate modificators by id, play fixture cards through
 * Answer, and read the outcome from static game state and from the fake screen's journal. Because
 * that state is static, the class joins the GlobalState collection and Dispose resets it through
 * the world.
 */
using Starhelm.Content;
using Starhelm.Engine.Core;
using Starhelm.Rules;
using Starhelm.Timeline;
using Starhelm.Timeline.History;

namespace Starhelm.Tests.Rules;

[Collection("GlobalState")]
public sealed class ModificatorTests : IDisposable
{
    private readonly RulesWorld world = new();
    private readonly GameController controller;

    public ModificatorTests()
    {
        controller = world.CreateController();
        world.Step();
    }

    public void Dispose() => world.Dispose();

    private FakeScreen Screen => world.Screen;

    /// <summary>
    /// Ids must exist in the modificator deck, since the lookup suppresses null. The order of the
    /// ids matters to callers: the slots show the modificators in the order they were activated.
    /// </summary>
    private static void Activate(params string[] ids)
    {
        foreach (var id in ids)
            GameController.ActivateModificator(RulesWorld.Modificator(id));
    }

    private void Answer(string cardId, SwipeDirection side) => RulesWorld.Answer(controller, cardId, side);

    [Theory]
    [InlineData("Greenhouse", "Ration_Boost", false)] // both add to food
    [InlineData("Greenhouse", "Crew_Drill", true)]
    [InlineData("Mirror", "Lefty", false)] // one answer-forcing modificator at a time
    [InlineData("Lefty", "Elixir", true)]
    [InlineData("Metro_Shield", "Metro_Shield", false)] // already active
    public void Which_modificator_may_join_the_active_ones(string active, string candidate, bool allowed)
    {
        Activate(active);
        // The overload that takes the element and the one that takes an id must agree, so both are
        // asked.
        Assert.Equal(allowed, GameController.CanActivateModificator(RulesWorld.Modificator(candidate)));
        Assert.Equal(allowed, GameController.CanActivateModificator(candidate));
    }

    [Fact]
    public void An_id_the_deck_does_not_hold_cannot_be_activated() =>
        Assert.False(GameController.CanActivateModificator("No_Such_Mod"));

    [Fact]
    public void Resource_bonuses_sum_per_gauge_in_every_answer_that_moves_gauges_and_only_then()
    {
        // Together these two give food +5 and crew -2 per gauge-moving answer, on gauges that
        // start at 50.
        Activate("Greenhouse", "Crew_Drill");
        Screen.Journal.Clear();
        // The left answer's own change is metropolis +4, so food 50+5=55, crew 50-2=48 and
        // metropolis 50+4=54.
        Answer("Food_Up", SwipeDirection.Left);
        Assert.Equal((55, 48, 54), (GameController.GetResourceAmount(ResourceType.Food), GameController.GetResourceAmount(ResourceType.Crew),
            GameController.GetResourceAmount(ResourceType.Metropolis)));
        // The modificators' gauges come first, then the answer's own.
        Assert.Equal(["Food.Set(55,anim)", "Crew.Set(48,anim)", "Metropolis.Set(54,anim)"], Screen.Calls("").Where(l => l.Contains(".Set(", StringComparison.Ordinal)));
        // The right answer adds 4 to food by itself, on top of the bonus: 55+5+4=64. Crew drops
        // again, 48-2=46.
        Answer("Food_Up", SwipeDirection.Right);
        Assert.Equal(64, GameController.GetResourceAmount(ResourceType.Food));
        // This answer moves no gauge, so the bonuses stay out and food and crew keep 64 and 46.
        Answer("Events_Empty", SwipeDirection.Right);
        Assert.Equal((64, 46), (GameController.GetResourceAmount(ResourceType.Food), GameController.GetResourceAmount(ResourceType.Crew)));
    }

    [Fact]
    public void A_modificator_lasts_its_years_ends_in_the_next_and_may_then_come_again()
    {
        GameController.TotalTime = 3020;
        var greenhouse = RulesWorld.Modificator("Greenhouse");
        Activate("Greenhouse");
        GameController.SaveGame();
        // The save holds the id and the activation year, from which the remaining years can be
        // worked out after loading.
        Assert.Equal("Greenhouse:3020", world.Store.GetString("ActiveModificators", ""));
        // Drawing with incrementTime moves the year on, which ends the loop. Activated in 3020 for
        // ten years, the modificator is still active in 3030 and still blocks itself.
        while (GameController.TotalTime < 3030)
            controller.GetNextCard(incrementTime: true);
        Assert.Contains(greenhouse, GameController.ActiveModificators);
        Assert.False(GameController.CanActivateModificator(greenhouse));
        // The draw that reaches 3031 is the one that ends it, because 3031 is past 3020+10.
        controller.GetNextCard(incrementTime: true);
        Assert.Equal(3031, GameController.TotalTime);
        Assert.DoesNotContain(greenhouse, GameController.ActiveModificators);
        // Ending clears the activation year to 0 and leaves lastUsed at the year of activation,
        // 3020, not at the year it ended.
        Assert.Equal((0, 3020), (greenhouse.ActivatedYear, greenhouse.lastUsed));
        Assert.True(GameController.CanActivateModificator(greenhouse));
    }

    [Fact]
    public void A_modificator_bound_to_the_captain_without_time_limit_ends_only_with_the_captain()
    {
        var oath = RulesWorld.Modificator("Oath");
        Activate("Oath");
        // The year is set directly, with no draw in between, so the expiry check has to be called
        // by hand below. Passing 500 years must not end it; only the captain's death flag does.
        GameController.TotalTime += 500;
        controller.CheckActiveModificators(isCaptainDeath: false);
        Assert.Contains(oath, GameController.ActiveModificators);
        controller.CheckActiveModificators(isCaptainDeath: true);
        Assert.DoesNotContain(oath, GameController.ActiveModificators);
    }

    [Fact]
    public void A_fifth_activation_is_refused_but_the_modificator_is_still_discovered()
    {
        Activate("Greenhouse", "Crew_Drill", "Mirror", "Elixir");
        var shield = RulesWorld.Modificator("Metro_Shield");
        // Four are active already, so this call adds nothing to the list, yet it still marks the
        // modificator discovered and records that in the timeline.
        GameController.ActivateModificator(shield);
        Assert.Equal(4, GameController.ActiveModificators.Count);
        Assert.DoesNotContain(shield, GameController.ActiveModificators);
        Assert.True(shield.IsDiscovered);
        Assert.Contains(TimelineScreen.TimelineHistory, e => e.type == TimelineEvent.TimelineEventType.MODIFICATOR && e.id == "Metro_Shield");
    }

    [Fact]
    public void The_slots_show_the_active_ones_and_only_the_first_empty_slot_advertises_one_to_activate()
    {
        RulesWorld.Modificator("Greenhouse").discoveredYear = 3018; // discovered, activable, ready
        Activate("Crew_Drill", "Metro_Shield", "Elixir");
        // Three active modificators fill slots 0 to 2 in activation order, which leaves slot 3 as
        // the first empty one.
        Assert.Equal(["Crew_Drill", "Metro_Shield", "Elixir", null], Screen.Slots.Select(s => s.Shown?.id));
        Assert.True(Screen.Slots[3].Advertises);
        // Crew_Drill lowers crew, hence negative; nothing active touches food, hence normal; the
        // protection turns the metropolis gauge golden.
        Assert.Equal(("negative", "normal", true), (Screen.Gauges[ResourceType.Crew].State, Screen.Gauges[ResourceType.Food].State,
            Screen.Gauges[ResourceType.Metropolis].Golden));
        // Cleared so that the journal check below covers just the fourth activation, after which
        // no empty slot is left to advertise.
        Screen.Journal.Clear();
        Activate("Greenhouse");
        Assert.All(Screen.Slots, s => Assert.True(s.IsActive));
        Assert.Equal("positive", Screen.Gauges[ResourceType.Food].State);
        Assert.DoesNotContain(Screen.Journal, l => l.Contains("Available(True)", StringComparison.Ordinal));

        // Nothing to offer: no slot advertises.
        GameController.ActiveModificators.Clear();
        // Greenhouse and Metro_Shield were discovered above, so both go back to undiscovered;
        // otherwise an empty slot would still have something to offer.
        RulesWorld.Modificator("Greenhouse").discoveredYear = CollectibleElement.Never;
        RulesWorld.Modificator("Metro_Shield").discoveredYear = CollectibleElement.Never;
        // Clearing the list directly does not go through the controller, so the slots need this
        // refresh to notice.
        controller.RefreshActiveModificators();
        Assert.All(Screen.Slots, s => Assert.False(s.Advertises));
    }

    [Fact]
    public void An_answer_that_unlocks_a_modificator_activates_it_and_shows_it()
    {
        Answer("Unlock_Mod", SwipeDirection.Left);
        // The popup is still open here, and the modificator is already active and in its slot.
        Assert.Equal(["modificator:Greenhouse"], Screen.Popups.Shown);
        Assert.Equal("Greenhouse", Screen.Slots[0].Shown?.id);
        Assert.Equal("Greenhouse", Assert.Single(GameController.ActiveModificators).id);
    }

    [Fact]
    public void A_protected_gauge_at_its_top_brings_a_rescue_card_that_moves_it_back_in_the_golden_style()
    {
        Activate("Metro_Shield");
        Answer("Metro_Up", SwipeDirection.Right);
        Assert.False(controller.GameOver);
        Assert.Equal((100, "Rescue_Metro_High"), (GameController.GetResourceAmount(ResourceType.Metropolis), GameController.CurrentCard?.id));
        Screen.Journal.Clear();
        // The rescue card is already on the table, so it is answered directly. Going through
        // Answer would put another card there first. The lock unit is taken by hand, as
        // RulesWorld.Swipe does.
        controller.LockInputCounter++;
        controller.ApplyCardEffect(SwipeDirection.Left);
        // The rescue answer brings the gauge from 100 back to 50.
        Assert.Equal(50, GameController.GetResourceAmount(ResourceType.Metropolis));
        Assert.Contains("Metropolis.Set(50,anim,golden)", Screen.Journal);
        // The protection is not used up, and the next answer is plain again.
        Assert.Contains(RulesWorld.Modificator("Metro_Shield"), GameController.ActiveModificators);
        Answer("Food_Up", SwipeDirection.Right);
        Assert.Contains("Food.Set(54,anim)", Screen.Journal);
    }

    [Fact]
    public void A_protection_without_a_rescue_card_allowed_here_does_not_rescue()
    {
        Activate("Metro_Shield");
        Answer("Metro_Up", SwipeDirection.Left); // to 0, whose rescue card is allowed only on the second planet
        Assert.True(controller.GameOver);
        Assert.Equal("Ghost_Town", GameController.LastDeath?.id);
        Assert.Contains(world.LogLines.At(LogLevel.Warning), l => l.Contains("does not rescue", StringComparison.Ordinal));
    }

    [Fact]
    public void A_protection_that_cannot_rescue_lets_the_next_protection_at_a_bound_rescue()
    {
        Activate("Metro_Shield", "Crew_Shield");
        // Metro_Shield has no rescue card to offer aboard the ship, so the check must go on to
        // Crew_Shield instead of ending the game.
        Answer("Crew_And_Metro", SwipeDirection.Left); // metropolis to 0 (no rescue card here), crew to 100
        Assert.False(controller.GameOver);
        Assert.Equal("Rescue_Crew_High", GameController.CurrentCard?.id);
    }

    [Fact]
    public void On_the_planet_where_the_rescue_card_is_allowed_the_bottom_is_rescued_too()
    {
        // The place is set before the answer, because the rescue card for an empty metropolis is
        // allowed only here.
        GameController.Location = Location.Planet2;
        Activate("Metro_Shield");
        Answer("Metro_Up", SwipeDirection.Left);
        Assert.False(controller.GameOver);
        Assert.Equal("Rescue_Metro_Low", GameController.CurrentCard?.id);
        controller.LockInputCounter++;
        controller.ApplyCardEffect(SwipeDirection.Right);
        Assert.Equal(50, GameController.GetResourceAmount(ResourceType.Metropolis));
    }
}
