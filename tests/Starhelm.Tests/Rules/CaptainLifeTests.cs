/*
 * Follows one game from a fresh start through three answers, a death by hunger and the first card
 * of the successor. After each step it compares the static GameController state, the saved store,
 * the timeline, the analytics events and the fake screen, so a change that updates one and forgets
 * another shows up here. The steps build on each other: gauges, years and event lists carry over
 * from one answer to the next, so the numbers only make sense in this order.
 */
using Starhelm.Content;
using Starhelm.Rules;
using Starhelm.Rules.Screen;
using Starhelm.Timeline;

namespace Starhelm.Tests.Rules;

/// <summary>
/// Classes in the same xUnit collection do not run in parallel. These tests need that because
/// captain, gauges, decks and timeline are static and shared by the whole process.
/// </summary>
[Collection("GlobalState")]
public sealed class CaptainLifeTests : IDisposable
{
    private readonly RulesWorld world = new();

    public void Dispose() => world.Dispose();

    private static void Swipe(GameController controller, SwipeDirection side) => RulesWorld.Swipe(controller, side);

    /// <summary>
    /// Flattens each entry to one line of type, year, id and location, for example "DEATH 3020
    /// Starved Ship", so that whole stretches of history can be compared as strings.
    /// </summary>
    private List<string> Timeline() => TimelineScreen.TimelineHistory.Select(e => $"{e.type} {e.year} {e.id} {e.location}").ToList();

    [Fact]
    public void A_captain_wakes_answers_starves_and_is_succeeded_by_the_next()
    {
        var screen = world.Screen;
        var store = world.Store;
        var controller = world.CreateController();
        // The captain's number is the index into the shuffled names, so captain 1 takes the entry
        // at index 1 and the successor the one at index 2.
        var firstName = CaptainNames.ShuffledCaptainNames![1];

        // A fresh game: the first captain, the first card, all saved.
        Assert.Equal(1, GameController.CaptainNumber);
        Assert.Equal(firstName, GameController.CaptainName);
        Assert.Equal((3018, 0), (GameController.TotalTime, GameController.CaptainCommandTime));
        Assert.All(Enum.GetValues<ResourceType>(), r => Assert.Equal(50, GameController.GetResourceAmount(r)));
        Assert.Equal("Tutorial_0_WakeUp", GameController.CurrentCard?.id);
        // The fallbacks passed to the store differ from the expected values, so a key that was not
        // saved fails the comparison.
        Assert.Equal((3018, 1, "Tutorial_0_WakeUp", firstName), (store.GetInt("TotalTime", 0), store.GetInt("CaptainNumber", 0),
            store.GetString("CurrentCard", ""), store.GetString("CaptainName", "")));
        Assert.True(store.HasKey(GameController.IntroTutorialKey)); // the fixture has no intro animation
        Assert.Equal([$"NEW_CAPTAIN 3018 {firstName} Ship"], Timeline());
        var born = Assert.Single(world.Recorder.Events);
        Assert.Equal("captainBorn", born.Name);
        Assert.Equal((1, 3018, 0, 50, 50, 50, 50), ((int)born["captainNumber"]!, (int)born["stellarYear"]!, (int)born["yearsAlive"]!,
            (int)born["resourceBalanceEnergy"]!, (int)born["resourceBalancePopulation"]!, (int)born["resourceBalanceMetropolis"]!,
            (int)born["resourceBalancePlanet"]!));
        // The screen: gauges not yet introduced show empty, the planet gauge is hidden aboard, the card is drawn.
        Assert.Equal(0, screen.Gauges[ResourceType.Food].Amount);
        Assert.False(screen.Gauges[ResourceType.Planet].Shown);
        Assert.Equal(["Tutorial_0_WakeUp"], screen.Card.Drawn);
        Assert.Equal(("3018", "Captain " + firstName, "0"), (screen.Year.Text, screen.Name.Text, screen.CommandTime.Text));
        Assert.False(controller.LockInput);
        Assert.Equal(1, screen.Card.TutorialStarts);
        world.Step();
        // The calls are read after a step because the animated showing of the HUD is expected by
        // then, following the immediate hide.
        Assert.Equal(["hud.Hide(now)", "hud.Show(anim)"], screen.Calls("hud."));

        // First answer: the forced next card comes a year later and reveals the food gauge.
        Swipe(controller, SwipeDirection.Right);
        Assert.Equal("Tutorial_EnergyFood", GameController.CurrentCard?.id);
        // One answer moves the year from 3018 to 3019, adds one year of command and lifts the crew
        // from 50 to 55.
        Assert.Equal((3019, 1, 55), (GameController.TotalTime, GameController.CaptainCommandTime, GameController.GetResourceAmount(ResourceType.Crew)));
        Assert.True(store.HasKey(GameController.FoodResourceTutorialKey));
        Assert.Equal(50, screen.Gauges[ResourceType.Food].Amount);
        Assert.Equal((3019, "Tutorial_EnergyFood"), (store.GetInt("TotalTime", 0), store.GetString("CurrentCard", "")));
        var played = world.Recorder.Events[^1];
        // The event mixes two moments: the year is still 3018, when the card was answered, but the
        // crew balance is already 55, after its effect.
        Assert.Equal(("cardPlayed", "Tutorial_0_WakeUp", "RIGHT", "On my way", 3018, 55),
            (played.Name, (string)played["cardName"]!, (string)played["cardSide"]!, (string)played["cardChoice"]!,
                (int)played["stellarYear"]!, (int)played["resourceBalancePopulation"]!));
        Assert.False(controller.LockInput);

        // Second answer: the story event shows its text, and the turn waits for the popup.
        Swipe(controller, SwipeDirection.Right);
        Assert.Equal(["info:The stores run low."], screen.Popups.Shown);
        // The effect is applied before the popup closes: food has dropped to 20 while the card is
        // still the old one. Closing the popup is what draws the next card and moves the year to
        // 3020.
        Assert.Equal(("Tutorial_EnergyFood", 20), (GameController.CurrentCard?.id, GameController.GetResourceAmount(ResourceType.Food)));
        Assert.Contains("EVENT 3019 famine Ship", Timeline());
        screen.Popups.CloseOne();
        Assert.Equal(("Drain_Food", 3020), (GameController.CurrentCard?.id, GameController.TotalTime));

        // Third answer: food runs out while the card is still flying out.
        screen.Card.OutAnimationInProgress = true;
        Swipe(controller, SwipeDirection.Right);
        Assert.True(controller.GameOver);
        Assert.True(screen.Gauges[ResourceType.Food].Dead);
        Assert.Equal("Starved", GameController.LastDeath?.id);
        var dead = world.Recorder.Named("captainDead").Single();
        // The dead captain's figures are reported, not the successor's: year 3020, two years alive
        // since 3018 and food at 0, even though the succession happens within the same answer.
        Assert.Equal(("Starved", 1, 3020, 2, 0, 60, 1), ((string)dead["deathID"]!, (int)dead["captainNumber"]!, (int)dead["stellarYear"]!,
            (int)dead["yearsAlive"]!, (int)dead["resourceBalanceEnergy"]!, (int)dead["resourceBalanceMetropolis"]!, (int)dead["resourceBalanceDeath"]!));
        // The successor is in command and saved at once.
        var secondName = CaptainNames.ShuffledCaptainNames![2];
        // The succession costs a year, 3020 to 3021, and sets the command time back to 0 and the
        // gauges to 50.
        Assert.Equal((2, secondName, 3021, 0), (GameController.CaptainNumber, GameController.CaptainName, GameController.TotalTime, GameController.CaptainCommandTime));
        Assert.All(Enum.GetValues<ResourceType>(), r => Assert.Equal(50, GameController.GetResourceAmount(r)));
        // The fallback "x" tells a card entry saved as empty from one that is absent: only a
        // missing key would return "x".
        Assert.Equal((2, 3021, "", secondName, 50), (store.GetInt("CaptainNumber", 0), store.GetInt("TotalTime", 0),
            store.GetString("CurrentCard", "x"), store.GetString("CaptainName", ""), store.GetInt("Food", 0)));
        Assert.True(store.HasKey(GameController.FirstDeathTutorialKey));
        Assert.Equal(["DEATH 3020 Starved Ship", $"NEW_CAPTAIN 3021 {secondName} Ship"], Timeline().TakeLast(2));
        var reborn = world.Recorder.Events[^1];
        Assert.Equal(("captainBorn", 2, 3021), (reborn.Name, (int)reborn["captainNumber"]!, (int)reborn["stellarYear"]!));
        // The labels still show the dead captain's year; the popup waits for the card to finish its exit.
        Assert.Equal("3020", screen.Year.Text);
        world.Step(3);
        Assert.Empty(screen.Hud.DeathPopups);
        screen.Card.OutAnimationInProgress = false;
        world.Step();
        // The popup is handed the death and its cause by the controller, so it still describes the
        // first captain although the static state already belongs to the second.
        var (death, cause) = Assert.Single(screen.Hud.DeathPopups);
        Assert.Equal(("Starved", DeathCause.Gauge(ResourceType.Food, Death.ResourceDeathReason.Empty)), (death?.id, cause));

        // A new mission: the successor's first card is the new-captain tutorial.
        controller.StartNewCaptainCommand();
        // GameOver stays set from the fatal answer until this call, which also draws the first
        // card and refreshes the labels to the successor's name and year.
        Assert.False(controller.GameOver);
        Assert.Equal("Tutorial_NewCaptain", GameController.CurrentCard?.id);
        Assert.Equal(("3021", "Captain " + secondName, "0"), (screen.Year.Text, screen.Name.Text, screen.CommandTime.Text));
        Assert.Equal(50, screen.Gauges[ResourceType.Food].Amount);
        Assert.Equal("Tutorial_NewCaptain", store.GetString("CurrentCard", ""));
        Assert.Equal(["captainBorn", "cardPlayed", "cardPlayed", "cardPlayed", "captainDead", "captainBorn"],
            world.Recorder.Events.Select(e => e.Name));
    }
}
