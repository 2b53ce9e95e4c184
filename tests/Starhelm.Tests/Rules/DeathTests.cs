/*
 * Exercises the ways a captain can die (a gauge at either end, an instant death from an answer,
 * old age) and what the succession clears or keeps. Most tests set the static gauges or command
 * time directly, put a chosen card through the controller and read LastDeath, LastDeathCause and
 * the fake screen. The successor is appointed inside the fatal answer, so CaptainNumber has
 * already moved on when the checks run, while the popup may still be waiting for animations. A
 * test that goes on with the successor has to call StartNewCaptainCommand first.
 */
using Starhelm.Content;
using Starhelm.Engine.Core;
using Starhelm.Rules;
using Starhelm.Rules.Screen;

namespace Starhelm.Tests.Rules;

[Collection("GlobalState")]
public sealed class DeathTests : IDisposable
{
    private readonly RulesWorld world = new();
    private readonly GameController controller;

    /// <summary>
    /// xUnit runs this before each test and each data row, so they all begin with a fresh
    /// controller that has been stepped once.
    /// </summary>
    public DeathTests()
    {
        controller = world.CreateController();
        world.Step();
    }

    public void Dispose() => world.Dispose();

    private FakeScreen Screen => world.Screen;

    private void Answer(string cardId, SwipeDirection side) => RulesWorld.Answer(controller, cardId, side);

    // "Events_Empty" right moves no gauge: the gauges as set decide.
    [Theory]
    [InlineData(100, 50, 50, 50, false, "Overfed")]
    [InlineData(99, 1, 99, 1, false, null)]
    [InlineData(50, 0, 50, 50, false, "Alone")]
    [InlineData(50, 50, 100, 50, false, "Sprawl")]
    [InlineData(50, 50, 50, 0, false, "Barren")]
    [InlineData(0, 0, 50, 50, false, "Alone")] // a new captain's gauges are walked crew first
    [InlineData(0, 0, 50, 50, true, "Starved")] // a loaded game's are walked food first
    public void A_gauge_at_a_bound_kills_and_the_first_in_the_gauge_order_names_the_death(
        int food, int crew, int metropolis, int planet, bool reload, string? death)
    {
        // Loading a save changes the order in which the gauges are walked, which is why food and
        // crew both at 0 give "Alone" for a new captain but "Starved" after a reload. It has to
        // come before SetGauges, since loading would overwrite the gauges.
        if (reload)
        {
            GameController.SaveGame();
            GameController.LoadSavedGame();
        }
        RulesWorld.SetGauges(food, crew, metropolis, planet);
        // Must be read before the answer, because a fatal answer already installs the successor.
        var captain = GameController.CaptainNumber;
        Answer("Events_Empty", SwipeDirection.Right);
        // The bounds themselves kill, and nothing short of them does: gauges at 99 and 1 leave the
        // captain alive, while 100 and 0 do not.
        Assert.Equal(death != null, controller.GameOver);
        Assert.Equal(death, GameController.LastDeath?.id);
        Assert.Equal(death == null ? captain : captain + 1, GameController.CaptainNumber);
        if (death != null)
        {
            var killer = GameController.LastDeath!.resource;
            // Even with two gauges at 0, only the one that names the death is marked dead on the
            // screen.
            Assert.Equal([killer], Screen.Gauges.Values.Where(g => g.Dead).Select(g => g.ResourceType));
            Assert.Equal(DeathCause.Gauge(killer, GameController.LastDeath.reason), GameController.LastDeathCause);
        }
    }

    [Fact]
    public void An_instant_death_wins_over_a_gauge_at_zero_in_the_same_answer()
    {
        // The card kills outright and empties the food gauge in one answer. The outright death
        // must name the end, so the food gauge is not marked as the killer.
        Answer("Instant_And_Zero", SwipeDirection.Left);
        Assert.Equal("Mutiny", GameController.LastDeath?.id);
        Assert.False(Screen.Gauges[ResourceType.Food].Dead);
        Assert.Equal(DeathCause.Answer, GameController.LastDeathCause);
        // No gauge reason was left behind for the next draw: the next random death is unrestricted.
        Assert.Null(typeof(DeathsDeck).GetField("deathByResource", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
            .GetValue(GameController.DeathsDeck));
    }

    [Fact]
    public void A_death_ends_the_captain_s_events_counts_and_bound_modificators_and_only_the_first_death_brings_the_tutorial()
    {
        // Two events are unlocked to show both outcomes: "unrest" ends with the captain, while
        // "famine" outlives the death.
        GameEvent.UnlockEvent("unrest");
        GameEvent.UnlockEvent("famine");
        var oath = RulesWorld.Modificator("Oath");
        GameController.ActivateModificator(oath);
        RulesWorld.SetGauges(0, 50, 50, 50);
        Answer("Events_Empty", SwipeDirection.Right);
        Assert.False(GameEvent.IsEventUnlocked("unrest"));
        Assert.True(GameEvent.IsEventUnlocked("famine"));
        Assert.DoesNotContain(oath, GameController.ActiveModificators);
        // The count goes back to 1 for every card in the deck, not to 0.
        Assert.All(GameController.CardsDeck!, c => Assert.Equal(1, c.surfacedTimesForCaptain));
        Assert.Equal("Tutorial_NewCaptain", GameController.CardsDeck!.RequestedElements[0].id);

        controller.StartNewCaptainCommand();
        Assert.Equal("Tutorial_NewCaptain", GameController.CurrentCard?.id);
        RulesWorld.SetGauges(0, 50, 50, 50);
        Answer("Events_Empty", SwipeDirection.Right);
        Assert.True(controller.GameOver);
        // The tutorial card was requested by the first death and used up by the draw. The second
        // death must leave the request list empty.
        Assert.Empty(GameController.CardsDeck!.RequestedElements);
    }

    [Fact]
    public void A_successor_inherits_neither_a_spared_turn_nor_a_rescue_from_the_last_answer()
    {
        // A forced next card can leave a pending exemption from the gauge check. If it outlived
        // this captain, the empty food gauge set for the successor below would not kill.
        Answer("Zero_Then_Next", SwipeDirection.Right); // forced next card and a fatal answer at once
        Assert.True(controller.GameOver);
        controller.StartNewCaptainCommand();
        RulesWorld.SetGauges(0, 50, 50, 50);
        // ApplyCardEffect is called directly here instead of through the Answer helper, so the
        // test raises the input lock count itself beforehand.
        controller.LockInputCounter++;
        controller.ApplyCardEffect(SwipeDirection.Right);
        Assert.True(controller.GameOver);
        Assert.Equal("Starved", GameController.LastDeath?.id);

        controller.StartNewCaptainCommand();
        // The shield would normally turn a full metropolis gauge into a rescue card. As this
        // answer also kills, no such card may be left requested for the successor.
        GameController.ActivateModificator(RulesWorld.Modificator("Metro_Shield"));
        Answer("Metro_Doom", SwipeDirection.Right); // the protected gauge tops out in a fatal answer
        Assert.Equal("Mutiny", GameController.LastDeath?.id);
        Assert.DoesNotContain(GameController.CardsDeck!.RequestedElements, c => c.id == "Rescue_Metro_High");
        controller.StartNewCaptainCommand();
        Screen.Journal.Clear();
        Answer("Food_Up", SwipeDirection.Right);
        // The journal was cleared just before, so this entry belongs to the new captain's answer:
        // food goes from 50 to 54 and the gauge is animated as usual.
        Assert.Contains("Food.Set(54,anim)", Screen.Journal);
    }

    [Fact]
    public void The_death_popup_waits_for_the_gauges_and_the_card_and_logs_both_moments()
    {
        RulesWorld.SetGauges(0, 50, 50, 50);
        // AnimatingCount is shared static state, and raising it by one imitates a gauge still
        // moving. The two things that hold the popup back are then tried in turn, with the card's
        // exit switched on before the next step so that no step runs with both clear.
        GaugeAnimations.AnimatingCount = 1;
        Answer("Events_Empty", SwipeDirection.Right);
        Assert.Contains("++++ Try show death popup", world.LogLines.At(LogLevel.Debug));
        world.Step(5);
        Assert.Empty(Screen.Hud.DeathPopups);
        GaugeAnimations.AnimatingCount--;
        Screen.Card.OutAnimationInProgress = true;
        world.Step();
        Assert.Empty(Screen.Hud.DeathPopups);
        Screen.Card.OutAnimationInProgress = false;
        world.Step();
        Assert.Equal("Starved", Assert.Single(Screen.Hud.DeathPopups).Death?.id);
        Assert.Contains("----- Death popup.show!!", world.LogLines.At(LogLevel.Debug));
    }

    /// <summary>
    /// The rows go down the fallback order for a planet gauge at 100: another death of the same
    /// gauge, then any death that can be drawn, then the first in the deck. Where several can come
    /// up, the accepted ids are separated by "|".
    /// </summary>
    public static TheoryData<string, string[], string> Fallbacks => new()
    {
        // Planet Full's only death needs an event never unlocked: another death of the planet gauge.
        { "Planet Full", [], "Barren" },
        // No death of the planet gauge can come at all: any death that may.
        { "Planet Full", ["Barren"], "Starved|Overfed|Alone|Overcrowded|Ghost_Town|Sprawl" },
        // Nothing may come: the first death of the deck.
        { "Planet Full", ["Starved", "Overfed", "Alone", "Overcrowded", "Ghost_Town", "Sprawl", "Barren"], "Starved" },
    };

    [Theory]
    [MemberData(nameof(Fallbacks))]
    public void When_the_deaths_deck_yields_no_death_the_game_still_goes_on_with_a_warning(string end, string[] requestOnly, string expected)
    {
        _ = end;
        // A death that comes by request only is left out of the random draw, so marking more of
        // them pushes the choice down to the next fallback.
        foreach (var id in requestOnly)
            GameController.DeathsDeck!.GetElement(id)!.byRequestOnly = true;
        RulesWorld.SetGauges(50, 50, 50, 100);
        Answer("Events_Empty", SwipeDirection.Right);
        Assert.Contains(GameController.LastDeath?.id, expected.Split('|'));
        // A death reached by fallback must count as discovered just like a drawn one.
        Assert.True(GameController.LastDeath!.IsDiscovered);
        Assert.Contains(world.LogLines.At(LogLevel.Warning), l => l.Contains("yields no death", StringComparison.Ordinal));
        Assert.Equal(2, GameController.CaptainNumber);
        Assert.Single(Screen.Hud.DeathPopups);
    }

    /// <summary>
    /// A draw of 0 is the one most likely to kill and 1 the least likely. At 69 even 0 spares the
    /// captain, from 70 to 99 the draw decides, and from 100 even 1 kills. The active "Elixir"
    /// prevents the death at 130 years despite a draw of 0.
    /// </summary>
    [Theory]
    [InlineData(69, 0f, false, false)]
    [InlineData(70, 0f, false, true)]
    [InlineData(85, 0f, false, true)]
    [InlineData(85, 1f, false, false)]
    [InlineData(99, 1f, false, false)]
    [InlineData(100, 1f, false, true)]
    [InlineData(130, 1f, false, true)]
    [InlineData(130, 0f, true, false)]
    public void Old_age_comes_from_seventy_years_by_the_curve_and_surely_from_a_hundred(int years, float draw, bool elixir, bool dies)
    {
        if (elixir)
            GameController.ActivateModificator(RulesWorld.Modificator("Elixir"));
        GameController.CaptainCommandTime = years;
        Platform.Random = new FixedRandom(draw);
        Assert.Equal(dies, controller.MustDieOfOldAge());
    }

    [Fact]
    public void The_default_old_age_curve_is_rare_before_eighty_five_years_and_certain_at_the_end()
    {
        var curve = GameController.DefaultDieOldAgeProbability();
        var survive = 1.0;
        var previous = 0f;
        for (var years = 70; years < 100; years++)
        {
            // The curve takes the age as a fraction of the thirty years from 70 to 100, so 70 maps
            // to 0, 85 to 0.5 and 100 to 1.
            var p = curve.Evaluate((years - 70) / 30f);
            // Using the previous value as the lower limit also proves that the probability does
            // not fall from one year to the next.
            Assert.InRange(p, previous, 1f);
            previous = p;
            // Multiplies the chances of surviving each year from 70 to 84. One minus the product
            // is the chance of having died before 85, which must lie between 3 and 20 percent.
            if (years < 85)
                survive *= 1 - p;
        }
        Assert.InRange(1 - survive, 0.03, 0.2);
        Assert.Equal(1f, curve.Evaluate(1f));
    }

    [Fact]
    public void At_seventy_years_the_old_age_card_is_announced_and_an_old_age_card_ends_the_captain()
    {
        Platform.Random = new FixedRandom(0f, offset: 1);
        // One year short of the limit: the draw with incrementTime brings the captain to 70, the
        // first age at which old age can strike.
        GameController.CaptainCommandTime = 69;
        controller.GetNextCard(incrementTime: true);
        Assert.Equal("DieOldAge_intro", GameController.CurrentCard?.id);
        // The announcement queues the card that does the killing, so the death takes two answers.
        Assert.Equal(["DieOldAge_2"], GameController.CardsDeck!.RequestedElements.Select(c => c.id));
        controller.LockInputCounter++;
        controller.ApplyCardEffect(SwipeDirection.Right); // the announcement does not advance the year
        Assert.Equal(("DieOldAge_2", 70), (GameController.CurrentCard?.id, GameController.CaptainCommandTime));
        controller.LockInputCounter++;
        controller.ApplyCardEffect(SwipeDirection.Left);
        // The cause must be old age and not the answer, although it was answering a card that
        // ended the command.
        Assert.Equal(("OldAge", DeathCause.OldAge), (GameController.LastDeath?.id, GameController.LastDeathCause));
        Assert.Equal(DeathCause.OldAge, Assert.Single(Screen.Hud.DeathPopups).Cause);
    }

    [Fact]
    public void The_announcement_is_not_repeated_for_a_captain_who_has_seen_it_twice()
    {
        Platform.Random = new FixedRandom(1f);
        // Two showings is the limit for one captain. At 70 years the announcement would otherwise
        // be eligible, and the draw of 1 keeps the dice from killing.
        RulesWorld.Card("DieOldAge_intro").surfacedTimesForCaptain = 2;
        GameController.CaptainCommandTime = 69;
        controller.GetNextCard(incrementTime: true);
        Assert.NotEqual("DieOldAge_intro", GameController.CurrentCard?.id);
    }

    [Fact]
    public void Without_any_screen_a_death_and_the_succession_still_happen()
    {
        // The fixture's world goes first because a second world would share the same static game
        // state. It is disposed again when the test ends, so RulesWorld.Dispose has to tolerate a
        // second call.
        world.Dispose();
        using var bare = new RulesWorld();
        var headless = bare.CreateController(withScreen: false);
        RulesWorld.SetGauges(50, 100, 50, 50);
        RulesWorld.Table(headless, "Events_Empty");
        headless.ApplyCardEffect(SwipeDirection.Right);
        // Steps on after the death to show that the wait for the popup does no harm when there is
        // no screen to show it.
        bare.Step(2);
        Assert.Equal(("Overcrowded", 2), (GameController.LastDeath?.id, GameController.CaptainNumber));
        headless.StartNewCaptainCommand();
        Assert.Equal("Tutorial_NewCaptain", GameController.CurrentCard?.id);
        Assert.False(headless.LockInput); // with no card view the rules give the card's lock back themselves
    }
}
