/*
 * Checks one turn from the chosen answer to the next card: gauge changes, death, popups, subsets,
 * journeys and the hints before an answer. The constructor makes a RulesWorld and its controller,
 * and Answer puts a fixture card on the table and plays one side. What follows an answer runs as a
 * chain of steps, and a popup or a journey holds the chain until it closes or ends. Tests
 * therefore close popups or step the engine by hand, then read the static state and the order of
 * calls in the screen's journal. Class-level state is shared, hence the GlobalState collection and
 * the reset in Dispose.
 */
using Starhelm.Content;
using Starhelm.Engine.Core;
using Starhelm.Menu;
using Starhelm.Rules;
using Starhelm.Rules.Screen;
using Starhelm.Timeline;
using Starhelm.Timeline.History;

namespace Starhelm.Tests.Rules;

[Collection("GlobalState")]
public sealed class TurnTests : IDisposable
{
    private readonly RulesWorld world = new();
    private readonly GameController controller;

    public TurnTests()
    {
        controller = world.CreateController();
        world.Step();
    }

    public void Dispose() => world.Dispose();

    private FakeScreen Screen => world.Screen;

    private void Answer(string cardId, SwipeDirection side) => RulesWorld.Answer(controller, cardId, side);

    [Theory]
    [InlineData(95, SwipeDirection.Right, 100)]
    [InlineData(10, SwipeDirection.Left, 0)]
    [InlineData(40, SwipeDirection.Up, 60)] // a vertical flick plays the right answer
    [InlineData(40, SwipeDirection.Down, 60)]
    public void Gauges_move_by_the_answer_and_stay_within_bounds(int food, SwipeDirection side, int expected)
    {
        // The right answer gives food +20 and the left one -30: 95+20=115 is cut to 100, 10-30=-20
        // is raised to 0, and 40+20=60 needs no clamping.
        RulesWorld.SetGauges(food, 50, 50, 50);
        Answer("Clamp", side);
        // The played event carries the gauges as the answer left them, before any death.
        var played = world.Recorder.Named("cardPlayed").Single();
        // The event names the side that was swiped, so a vertical flick is reported as UP or DOWN
        // although it plays the right answer.
        Assert.Equal((expected, side.ToString().ToUpperInvariant()), ((int)played["resourceBalanceEnergy"]!, (string)played["cardSide"]!));
        var change = side == SwipeDirection.Left ? -30 : 20; // the hint tells the answer's amount, not the clamped one
        // Takes the hint and the call right after it, which shows that the gauge is set
        // immediately after its hint.
        var shown = Screen.Journal.SkipWhile(l => l != $"Food.Hint({change})").Take(2).ToList();
        Assert.Equal([$"Food.Hint({change})", $"Food.Set({expected},anim)"], shown);
    }

    [Fact]
    public void An_answer_that_keeps_the_year_changes_neither_year_nor_modificators_nor_tests_old_age()
    {
        var greenhouse = RulesWorld.Modificator("Greenhouse");
        GameController.ActivateModificator(greenhouse);
        GameController.TotalTime = 3100; // long past its ten years: any expiry test would end it
        GameController.CaptainCommandTime = 100; // any old-age test would bring the old-age card
        Answer("No_Time", SwipeDirection.Left);
        Assert.Equal((3100, 100), (GameController.TotalTime, GameController.CaptainCommandTime));
        Assert.Contains(greenhouse, GameController.ActiveModificators);
        Assert.DoesNotContain(GameController.CardsDeck!.RequestedElements, c => c.id.StartsWith("DieOldAge_", StringComparison.Ordinal));
    }

    [Fact]
    public void A_forced_next_card_spares_the_captain_this_turn_but_not_the_next()
    {
        Answer("Zero_Then_Next", SwipeDirection.Left);
        // Food is at 0, which would normally end the game, but the card forced by the answer goes
        // to the table instead.
        Assert.False(controller.GameOver);
        Assert.Equal(0, GameController.GetResourceAmount(ResourceType.Food));
        Assert.Equal("Generic_A", GameController.CurrentCard?.id);
        // Generic_A is already on the table, so it is answered directly with the lock unit taken
        // by hand. Food is still 0, and no card is forced this time, so the death that was put off
        // arrives.
        controller.LockInputCounter++;
        controller.ApplyCardEffect(SwipeDirection.Right);
        Assert.True(controller.GameOver);
        Assert.Equal("Starved", GameController.LastDeath?.id);
    }

    [Fact]
    public void A_forced_next_card_does_not_stop_an_instant_death_and_the_death_asked_for_wins_over_the_gauge()
    {
        Answer("Zero_Then_Next", SwipeDirection.Right);
        Assert.True(controller.GameOver);
        // Both causes apply at once: food is at 0 and the answer asks for a death. The answer's
        // death is taken, so the food gauge is not marked dead and the cause is recorded as
        // Answer.
        Assert.Equal("Mutiny", GameController.LastDeath?.id);
        Assert.False(Screen.Gauges[ResourceType.Food].Dead);
        Assert.Equal(DeathCauseKind.Answer, GameController.LastDeathCause?.Kind);
    }

    [Fact]
    public void The_extra_text_is_shown_instead_of_the_event_and_its_hidden_changes_apply_when_it_closes()
    {
        Answer("Info_And_Event", SwipeDirection.Left);
        // The event is unlocked without a popup of its own, because the extra text takes its
        // place.
        Assert.Equal(["info:The crew grumbles about the rations."], Screen.Popups.Shown);
        Assert.True(GameEvent.IsEventUnlocked("famine"));
        // Until the popup closes, the hidden change is held back and the answered card stays
        // current. Closing it applies 50-10=40 and lets the turn go on to the next card.
        Assert.Equal(50, GameController.GetResourceAmount(ResourceType.Crew));
        Assert.Equal("Info_And_Event", GameController.CurrentCard?.id);
        Screen.Popups.CloseOne();
        Assert.Equal(40, GameController.GetResourceAmount(ResourceType.Crew));
        Assert.NotEqual("Info_And_Event", GameController.CurrentCard?.id);
    }

    [Fact]
    public void Of_several_events_to_show_the_last_one_is_shown()
    {
        Answer("Info_And_Event", SwipeDirection.Right);
        // One popup stands for all three events, yet every one of them is unlocked.
        Assert.Equal(["info:The crew is restless."], Screen.Popups.Shown);
        Assert.All(new[] { "famine", "quiet", "unrest" }, id => Assert.True(GameEvent.IsEventUnlocked(id)));
    }

    [Fact]
    public void An_achievement_already_discovered_brings_no_popup()
    {
        Answer("Achievement", SwipeDirection.Left);
        Assert.Equal(["achievement:FirstContact"], Screen.Popups.Shown);
        // The first turn is still waiting on this popup, so it has to close before another card is
        // answered.
        Screen.Popups.CloseOne();
        Assert.True(GameController.AchievementsDeck!.GetElement("FirstContact")!.IsDiscovered);
        Assert.Contains(TimelineScreen.TimelineHistory, e => e.type == TimelineEvent.TimelineEventType.ACHIEVEMENT && e.id == "FirstContact");
        Answer("Achievement", SwipeDirection.Left);
        Assert.Single(Screen.Popups.Shown);
        Assert.Equal(0, Screen.Popups.OpenCount);
    }

    [Fact]
    public void The_new_cards_notice_plays_once_per_card_for_the_whole_save()
    {
        // Popups close as soon as they open, so each answer runs through its whole turn within the
        // call.
        Screen.Popups.CloseAtOnce = true;
        Answer("New_Cards", SwipeDirection.Left);
        Answer("New_Cards", SwipeDirection.Right);
        Assert.Equal(["newCards"], Screen.Popups.Shown);
        // A later run of the app reads the list back from the save.
        RulesWorld.ResetClassState();
        // The test makes no call to SaveGame, so the list can only come from what the turn itself
        // stored.
        GameController.LoadSavedGame();
        Assert.Equal(["New_Cards"], GameController.NewCardsUnlockedAlreadyPlayed);
    }

    [Fact]
    public void The_new_cards_animation_plays_at_the_scene_origin_and_nobody_waits_for_it()
    {
        // The animation would last 5 seconds. The engine is not stepped after the answer, so a
        // popup that waited for it would be missing below.
        Platform.Assets.RegisterTemplate("NewCardsAnimation", parent =>
        {
            var copy = new Starhelm.Engine.Scenes.SceneObject("NewCards", parent);
            copy.AddComponent<FakeAnimation>(a => a.Seconds = 5f);
            return copy;
        });
        controller.newCardsAnimation = "NewCardsAnimation";
        Answer("New_Cards", SwipeDirection.Left);
        var played = Assert.Single(FakeAnimation.Played);
        Assert.Equal(GameController.AnimationsRootName, played.SceneObject.Parent?.Name);
        // The animations root has no parent of its own, so nothing above it can move the
        // animation.
        Assert.Null(played.SceneObject.Parent?.Parent);
        Assert.Equal(["newCards"], Screen.Popups.Shown);
        Screen.Popups.CloseOne();
        Assert.NotEqual("New_Cards", GameController.CurrentCard?.id);
        FakeAnimation.Played.Clear();
    }

    [Fact]
    public void An_open_subset_without_cards_left_closes_and_a_generic_card_comes_in_the_same_turn()
    {
        Answer("Subsets", SwipeDirection.Left);
        // The answer opens the subset, and the card drawn next comes from it.
        Assert.Equal((CardSubset.SpaceTravel, "Space_A"), (GameController.SubsetOpened, GameController.CurrentCard?.id));
        controller.LockInputCounter++;
        controller.ApplyCardEffect(SwipeDirection.Left);
        // Space_A was the last card the subset could offer. The draw finds none, closes the subset
        // and tries again among the generic cards, so the table is not left empty for a turn.
        Assert.Equal(CardSubset.Generic, GameController.SubsetOpened);
        Assert.StartsWith("Generic_", GameController.CurrentCard?.id);
    }

    /// <summary>
    /// The second row closes a subset that is not open and the third closes Generic while another
    /// is open; neither changes anything.
    /// </summary>
    [Theory]
    [InlineData(CardSubset.SpaceTravel, CardSubset.SpaceTravel, CardSubset.Generic)]
    [InlineData(CardSubset.Generic, CardSubset.SpaceTravel, CardSubset.Generic)]
    [InlineData(CardSubset.SpaceTravel, CardSubset.Generic, CardSubset.SpaceTravel)]
    public void Closing_a_subset_closes_only_the_open_one(CardSubset open, CardSubset closing, CardSubset after)
    {
        GameController.OpenSubset(open);
        GameController.CloseSubset(closing);
        Assert.Equal(after, GameController.SubsetOpened);
    }

    [Fact]
    public void The_follow_up_steps_run_in_their_order_each_after_the_previous_popup_closed()
    {
        Screen.Journal.Clear();
        Answer("Everything", SwipeDirection.Right);
        // The gauge change does not wait for any popup: crew is already 53 while the first one is
        // open.
        Assert.Equal(53, GameController.GetResourceAmount(ResourceType.Crew));
        Assert.Equal(["info:Everything happens at once."], Screen.Popups.Shown);
        // Closes the first three of four popups. The one for new cards stays open, and the journey
        // behind it has not begun, so the place is still the ship.
        for (var i = 0; i < 3; i++)
            Screen.Popups.CloseOne(twice: i == 0); // a popup that calls back twice must not skip a step
        Assert.Equal(["info:Everything happens at once.", "modificator:Greenhouse", "achievement:FirstContact", "newCards"], Screen.Popups.Shown);
        Assert.Equal(Location.Ship, GameController.Location);
        var yearBefore = GameController.TotalTime;
        Screen.Popups.CloseOne();
        // The next card is drawn under the old place, then the journey starts.
        Assert.Equal(yearBefore + 1, GameController.TotalTime);
        var drawn = Screen.Journal.FindLastIndex(l => l.StartsWith("card.Draw(", StringComparison.Ordinal));
        var hidden = Screen.Journal.IndexOf("hud.Hide(anim)");
        // The lower bound 0 matters as well: FindLastIndex gives -1 when no card was drawn at all.
        Assert.InRange(drawn, 0, hidden - 1);
        Assert.Equal(Location.Planet1, GameController.Location);
        Assert.Contains(GameController.ModificatorsDeck!.GetElement("Greenhouse"), GameController.ActiveModificators);
    }

    [Fact]
    public void A_journey_waits_for_the_card_then_plays_and_only_then_frees_the_table()
    {
        Platform.Assets.RegisterTemplate(GameController.ShipOutAnimationTemplate, parent =>
        {
            var copy = new Starhelm.Engine.Scenes.SceneObject("ShipOut", parent);
            copy.AddComponent<FakeAnimation>(a => a.Seconds = 1f);
            return copy;
        });
        // Simulates a card still sliding off the table, which must hold back the journey.
        Screen.Card.OutAnimationInProgress = true;
        Screen.Journal.Clear();
        Answer("Travel", SwipeDirection.Left);
        // Saved and recorded at once; the screen waits for the card's exit.
        Assert.Equal(("Planet1", Location.Planet1), (world.Store.GetString("Location", ""), GameController.Location));
        Assert.Equal([Location.Planet1], PlanetSelectionScreen.LocationsUnlocked);
        var travel = TimelineScreen.TimelineHistory[^1];
        Assert.Equal((TimelineEvent.TimelineEventType.SPACE_TRAVEL_END, GameController.TotalTime, Location.Planet1), (travel.type, travel.year, travel.location));
        Assert.True(controller.LockInput);
        Assert.DoesNotContain("hud.Hide(anim)", Screen.Journal);
        // The place has changed in the game state, but the background still shows the ship.
        Assert.Equal("Location/Ship", Screen.Background.Shown[^1]);
        // More frames alone must not start the journey while the card is leaving.
        world.Step(2);
        Assert.DoesNotContain("hud.Hide(anim)", Screen.Journal);
        Screen.Card.OutAnimationInProgress = false;
        // The journey is started from the frame update, so one step is needed after the card has
        // gone.
        world.Step();
        Assert.Contains("hud.Hide(anim)", Screen.Journal);
        var journey = Assert.Single(FakeAnimation.Played);
        // The animation keeps the old background while the screen already shows the new one behind
        // it.
        Assert.Equal("Location/Ship", journey.OldBackground?.AssetPath);
        Assert.Equal("Location/Planet1", Screen.Background.Shown[^1]);
        Assert.True(Screen.Gauges[ResourceType.Planet].Shown);
        Assert.True(controller.LockInput);
        // StepSeconds runs a frame beyond the given time, enough to pass the end of the 1 second
        // animation, which gives the lock back and brings the hud in again.
        world.StepSeconds(1f);
        Assert.False(controller.LockInput);
        Assert.Equal("hud.Show(anim)", Screen.Calls("hud.")[^1]);
        FakeAnimation.Played.Clear();
    }

    [Fact]
    public void A_journey_from_a_planet_without_animations_goes_on_at_once_and_hides_the_planet_gauge_aboard()
    {
        GameController.Location = Location.Planet1;
        Answer("Travel", SwipeDirection.Right);
        Assert.Equal(Location.Ship, GameController.Location);
        Assert.False(Screen.Gauges[ResourceType.Planet].Shown);
        // No template is registered for this journey, so there is nothing to wait for and the lock
        // is free as soon as the answer returns.
        Assert.False(controller.LockInput);
        Assert.Equal(TimelineEvent.TimelineEventType.SPACE_TRAVEL_START, TimelineScreen.TimelineHistory[^1].type);
        // Going back to the ship unlocks no place, unlike an arrival on a planet.
        Assert.Empty(PlanetSelectionScreen.LocationsUnlocked);
    }

    [Fact]
    public void Previews_show_the_answer_s_own_changes_and_an_answer_without_changes_leaves_the_other_hints()
    {
        RulesWorld.Table(controller, "No_Time");
        var food = Screen.Gauges[ResourceType.Food];
        var crew = Screen.Gauges[ResourceType.Crew];
        // A leftover hint set by hand, to see that showing an answer which moves food clears the
        // hints of the other gauges.
        crew.ShowHint(7);
        controller.ShowResponseAndResourcesHint(SwipeDirection.Right, animate: true);
        Assert.Equal((20, (int?)null), (food.Hint, crew.Hint));
        Assert.True(Screen.Right.Showing);
        Assert.False(Screen.Left.Showing);
        Assert.Equal(("cardRight", 1f, 1f, 0f), Screen.Sounds.Played[^1]);
        // The length of the journal serves as a counter: a repeated call for the side already
        // showing must add no entry.
        var calls = Screen.Journal.Count;
        controller.ShowResponseAndResourcesHint(SwipeDirection.Right, animate: true);
        Assert.Equal(calls, Screen.Journal.Count); // already showing: nothing again
        controller.ShowResponseAndResourcesHint(SwipeDirection.Left, animate: true);
        Assert.Equal(20, food.Hint); // the left answer moves no gauge
        Assert.True(Screen.Left.Showing);
        Assert.Equal("cardLeft", Screen.Sounds.Played[^1].Clip);
        // Stationary is neither side, so the call changes nothing and the left label stays.
        controller.ShowResponseAndResourcesHint(SwipeDirection.Stationary, animate: true);
        Assert.True(Screen.Left.Showing);
        controller.HideResponseAndResourcesHint(animate: true);
        Assert.All(Screen.Gauges.Values, g => Assert.Null(g.Hint));
        Assert.False(Screen.Left.Showing || Screen.Right.Showing);
        controller.ShowResponseAndResourcesHint(SwipeDirection.Right, animate: true);
        Assert.Equal(20, food.Hint); // hidden again, so it shows again
    }

    [Fact]
    public void An_answer_plays_the_click_flashes_its_label_and_logs_each_step_it_runs()
    {
        Answer("Clamp", SwipeDirection.Left);
        Assert.Equal(("guiClick", 0.6f, 0.7f, 0f), Screen.Sounds.Played.First(p => p.Clip == "guiClick"));
        Assert.Contains("left.Chosen", Screen.Journal);
        Assert.DoesNotContain("right.Chosen", Screen.Journal);
        var debug = world.LogLines.At(LogLevel.Debug).Where(l => l.StartsWith("[GameController-ExecuteNextAction]", StringComparison.Ordinal)).ToList();
        // This answer queues a single step. The count reads 1, the step is taken off and run, and
        // the next pass finds 0 and stops.
        Assert.Equal(["[GameController-ExecuteNextAction] Stack Count: 1", "[GameController-ExecuteNextAction] Stack invoking method: TryCheckGameEnd",
            "[GameController-ExecuteNextAction] Stack Count: 0"], debug);
    }

    [Fact]
    public void When_no_card_can_be_drawn_the_table_stays_empty()
    {
        // Every generic card has come too often for this captain.
        foreach (var card in GameController.CardsDeck!)
            card.surfacedTimesForCaptain = 5000;
        // The draw must end with a null current card, an empty card view and a warning instead of
        // searching on without end.
        controller.GetNextCard(incrementTime: true);
        Assert.Null(GameController.CurrentCard);
        Assert.Equal("card.Draw(none)", Screen.Journal[^1]);
        Assert.Contains(world.LogLines.At(LogLevel.Warning), l => l.Contains("No card can be drawn", StringComparison.Ordinal));
    }

    [Fact]
    public void Unknown_ids_in_answers_are_skipped_and_the_turn_goes_on()
    {
        Screen.Popups.CloseAtOnce = true;
        // Each of these three answers names something the decks do not hold. Skipping it must
        // leave no popup and no death, and the chain must still reach the next draw.
        Answer("Unlock_Mod", SwipeDirection.Right);
        Answer("Achievement", SwipeDirection.Right);
        Answer("Instant_And_Zero", SwipeDirection.Right);
        Assert.False(controller.GameOver);
        Assert.Empty(Screen.Popups.Shown);
        Assert.NotNull(GameController.CurrentCard);
    }
}
