/*
 * Checks the simulation on three levels: a short seeded run whose report must agree with the save
 * it leaves behind, the percentile arithmetic on plain arrays, and the explanation given for cards
 * that were never served. The last one plays nothing: it builds ContentFacts from hand-made cards
 * and feeds SimulationReport.Build an invented mission record.
 */
using Starhelm.Content;
using Starhelm.Rules;
using Starhelm.Tests.Content;
using Starhelm.Tests.Rules;
using Starhelm.Tools.Save;
using Starhelm.Tools.Simulate;

namespace Starhelm.Tests.Tools;

[Collection("GlobalState")]
public sealed class SimulationTests
{
    [Fact]
    public void A_run_plays_the_lives_asked_for_and_its_report_agrees_with_the_save()
    {
        using var world = new GameWorld(RulesWorld.FixtureFolder());
        using var data = new TempFolder();
        var report = new Simulation(new SimulationOptions { Captains = 6, Seed = 5, DataDir = data.Path, AssetsDir = world.Root }).Run();

        Assert.Equal(6, report.Captains);
        // Deaths and reasons are tallied separately, so each tally must add up to the six lives.
        Assert.Equal(6, report.Deaths.Values.Sum());
        Assert.Equal(6, report.DeathReasons.Values.Sum());
        Assert.InRange(report.LifespanP10, 0, report.LifespanMedian);
        Assert.InRange(report.LifespanMedian, report.LifespanP10, report.LifespanP90);
        Assert.True(report.AnsweredCards >= 6);

        var dump = new StringWriter();
        Assert.Equal(0, SaveCommands.Dump(data.Path, dump));
        var saved = Starhelm.Engine.Json.JsonText.ParseObject(dump.ToString())!;
        Assert.Equal(7L, saved["CaptainNumber"]); // six lives ended, the seventh captain is in command
        Assert.Equal((long)(GameController.StartingYear + report.YearsPlayed), saved["TotalTime"]);
    }

    /// <summary>
    /// The rank is q × (n − 1), counted from 0: with 11 values, 0.1 gives rank 1 and the value 2,
    /// and 0.5 gives rank 5 and the value 6. A single value answers for any q, and an empty array
    /// gives 0.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11 }, 0.5, 6.0)]
    [InlineData(new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11 }, 0.1, 2.0)]
    [InlineData(new[] { 4 }, 0.9, 4.0)]
    [InlineData(new int[0], 0.5, 0.0)]
    public void Percentiles_interpolate_between_ranks(int[] sorted, double q, double expected) =>
        Assert.Equal(expected, SimulationReport.Percentile(sorted, q), 6);

    private static Card RandomCard(string id, string? needs = null, (string Side, string Opens)? opens = null)
    {
        var restrictions = new OrderedDictionary<Card.CardRestrictionType, object?> { [Card.CardRestrictionType.Subsets] = new List<CardSubset> { CardSubset.Generic } };
        if (needs != null)
            restrictions[Card.CardRestrictionType.Events] = new List<string> { needs };
        var left = new OrderedDictionary<Card.CardEffectType, object?>();
        var right = new OrderedDictionary<Card.CardEffectType, object?>();
        // Any side other than "Left" puts the event on the right answer.
        if (opens is { } o)
            (o.Side == "Left" ? left : right)[Card.CardEffectType.UnlocksEvents] = new List<string> { o.Opens };
        return new Card { id = id, restrictions = restrictions, leftActionEffects = left, rightActionEffects = right };
    }

    [Fact]
    public void A_card_never_served_is_explained_by_the_chain_of_conditions_that_hangs()
    {
        // Hangs waits for an event of Unseen, which itself waits for one that no answer opens, so
        // the explanation has to follow two links. Waits depends on the left answer of Seen.
        var facts = ContentFacts.From(
        [
            RandomCard("Hangs", needs: "Opened_By_Unseen"),
            RandomCard("Unseen", needs: "Opened_By_Nobody", opens: ("Right", "Opened_By_Unseen")),
            RandomCard("Waits", needs: "Opened_By_Left"),
            RandomCard("Seen", opens: ("Left", "Opened_By_Left")),
        ], []);
        // Seen was served five times and answered right each time, so its left answer counts 0 and
        // Opened_By_Left never came.
        var mission = new MissionRecord { Served = { ["Seen"] = 5 }, Answers = { ["Seen:Right"] = 5 } };
        var report = SimulationReport.Build([mission], facts, careful: false);

        Assert.Equal(["Hangs", "Unseen", "Waits"], report.NeverServed);
        Assert.Equal("needs Opened_By_Unseen, opened by Unseen never came (needs Opened_By_Nobody, which no answer opens)", report.NeverServedWhy["Hangs"]);
        Assert.Equal("needs Opened_By_Left, opened by Seen:Left (card served 5×, answer chosen 0×)", report.NeverServedWhy["Waits"]);
    }
}
