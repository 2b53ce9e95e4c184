/*
 * Checks the analytics event recorded for an answered card: which parameters it carries, in which
 * order, and what happens when recording fails. Most tests go through Play, which tables a card,
 * answers it and returns the event. The card's own parameters come first, then the active
 * modificators, then the common ones, and tests cut the list at those borders. The constructor
 * builds a fresh world and controller for each test.
 */
using Starhelm.Content;
using Starhelm.Engine.Core;
using Starhelm.Engine.Services;
using Starhelm.Menu;
using Starhelm.Rules;
using Starhelm.Services;

namespace Starhelm.Tests.Rules;

[Collection("GlobalState")]
public sealed class GameEventAnalyticsTests : IDisposable
{
    /// <summary>
    /// The expected end of the event, in order. A common parameter added, renamed or moved in the
    /// rules must be changed here too.
    /// </summary>
    private static readonly string[] Common =
    [
        "captainNumber", "planetName", "stellarYear", "yearsAlive", "resourceBalanceEnergy", "resourceBalancePopulation",
        "resourceBalanceMetropolis", "resourceBalancePlanet", "resourceBalanceAchievement", "resourceBalanceDeath",
        "resourceBalanceModificator", "planetProgress",
    ];

    private readonly RulesWorld world = new();
    private readonly GameController controller;

    public GameEventAnalyticsTests()
    {
        controller = world.CreateController();
        // Answers that unlock something open popups; closing them at once spares each test from
        // doing it.
        world.Screen.Popups.CloseAtOnce = true;
    }

    public void Dispose() => world.Dispose();

    private AnalyticsEvent Play(string cardId, SwipeDirection side)
    {
        RulesWorld.Table(controller, cardId);
        controller.ApplyCardEffect(side);
        // The recorder keeps earlier events, so the newest is taken. Last throws if no such event
        // was recorded.
        return world.Recorder.Named("cardPlayed").Last();
    }

    [Theory]
    [InlineData("Events_Empty", SwipeDirection.Left, "")] // an empty list of events adds no event id
    [InlineData("Events_Empty", SwipeDirection.Right, "cardEventID=quiet")]
    [InlineData("Info_And_Event", SwipeDirection.Right, "cardEventID=famine")]
    [InlineData("Everything", SwipeDirection.Right, "modificatorID=Greenhouse,achievementID=FirstContact")]
    [InlineData("Achievement", SwipeDirection.Right, "achievementID=No_Such_Achievement")]
    public void A_played_card_carries_its_own_parameters_then_the_common_ones(string cardId, SwipeDirection side, string extra)
    {
        var played = Play(cardId, side);
        // Skips the three leading parameters and stops at the first modifier or at captainNumber.
        // "modificatorID" does not start with "modifier", so it counts as the card's own: for
        // "Everything" this leaves modificatorID and achievementID.
        var own = played.Parameters.Skip(3).TakeWhile(p => !p.Key.StartsWith("modifier", StringComparison.Ordinal) && p.Key != "captainNumber")
            .Select(p => $"{p.Key}={p.Value}");
        Assert.Equal(["cardName", "cardSide", "cardChoice"], played.Parameters.Take(3).Select(p => p.Key));
        // The side is sent in capitals, so Left becomes "LEFT".
        Assert.Equal((cardId, side.ToString().ToUpperInvariant()), ((string)played["cardName"]!, (string)played["cardSide"]!));
        Assert.Equal(extra, string.Join(",", own));
        Assert.Equal(Common, played.Parameters.Select(p => p.Key).TakeLast(Common.Length));
    }

    [Fact]
    public void An_answer_that_unlocks_an_achievement_already_discovered_still_names_it()
    {
        Play("Achievement", SwipeDirection.Left);
        // The second answer finds the achievement already discovered: its id is sent again, but
        // the balance stays at 1.
        var again = Play("Achievement", SwipeDirection.Left);
        Assert.Equal("FirstContact", again["achievementID"]);
        Assert.Equal(1, again["resourceBalanceAchievement"]);
    }

    [Fact]
    public void The_active_modificators_are_named_in_activation_order_and_absent_when_none_is_active()
    {
        var none = Play("Events_Empty", SwipeDirection.Left);
        Assert.DoesNotContain(none.Parameters, p => p.Key.StartsWith("modifier", StringComparison.Ordinal));
        foreach (var id in new[] { "Crew_Drill", "Elixir", "Greenhouse" })
            GameController.ActivateModificator(RulesWorld.Modificator(id));
        var three = Play("Events_Empty", SwipeDirection.Left);
        var named = three.Parameters.Where(p => p.Key.StartsWith("modifier", StringComparison.Ordinal)).Select(p => $"{p.Key}={p.Value}");
        Assert.Equal(["modifier1=Crew_Drill", "modifier2=Elixir", "modifier3=Greenhouse"], named);
        // The parameter right after modifier3 must open the common ones. Were modifier3 missing,
        // FindIndex would give -1 and the check would read parameter 0, cardName, and fail.
        Assert.Equal("captainNumber", three.Parameters[three.Parameters.ToList().FindIndex(p => p.Key == "modifier3") + 1].Key);
        Assert.Equal(3, three["resourceBalanceModificator"]);
    }

    [Fact]
    public void The_common_parameters_tell_the_place_the_planets_reached_and_the_collections()
    {
        PlanetSelectionScreen.UnlockLocation(Location.Planet1);
        GameController.Location = Location.Planet1;
        // Four different amounts, so two gauges sent under each other's names would show.
        RulesWorld.SetGauges(11, 22, 33, 44);
        var played = Play("Events_Empty", SwipeDirection.Left);
        Assert.Equal(("Planet1", 1, 11, 22, 33, 44), ((string)played["planetName"]!, (int)played["planetProgress"]!,
            (int)played["resourceBalanceEnergy"]!, (int)played["resourceBalancePopulation"]!,
            (int)played["resourceBalanceMetropolis"]!, (int)played["resourceBalancePlanet"]!));
        Assert.Equal(0, played["resourceBalanceDeath"]);
    }

    [Fact]
    public void A_failing_analytics_service_is_logged_and_the_turn_goes_on()
    {
        // Replaced after the controller was built, so just the recording of the answer below meets
        // the failure.
        Analytics.Service = new ThrowingAnalytics();
        var year = GameController.TotalTime;
        RulesWorld.Table(controller, "Events_Empty");
        controller.ApplyCardEffect(SwipeDirection.Left);
        Assert.Equal(year + 1, GameController.TotalTime);
        Assert.Contains(world.LogLines.At(LogLevel.Error), l => l.Contains("\"cardPlayed\" could not be recorded", StringComparison.Ordinal));
    }

    private sealed class ThrowingAnalytics : IAnalyticsService
    {
        public void Start(AnalyticsLogLevel logLevel)
        {
        }

        /// <summary>
        /// Throws from inside the turn, so the year moves on only if the rules catch it.
        /// </summary>
        public void Record(AnalyticsEvent analyticsEvent) => throw new IOException("disk full");
    }
}
