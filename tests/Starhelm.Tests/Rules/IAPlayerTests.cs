/*
 * Checks how the automatic player picks an answer and when it stops playing. The choice tests
 * build a card by hand, set the gauges and call GetDirection directly, so no turn is played. The
 * last test lets the engine step until the player reports that it has finished, then compares its
 * tallies with the game state. Cards in the theory data are plain names that a switch in the test
 * turns into effects, so rows and switch arms must be kept in step.
 */
using Starhelm.Content;
using Starhelm.Engine.Scenes;
using Starhelm.Rules;
using Effects = System.Collections.Generic.OrderedDictionary<Starhelm.Content.Card.CardEffectType, object?>;

namespace Starhelm.Tests.Rules;

[Collection("GlobalState")]
public sealed class IAPlayerTests : IDisposable
{
    private readonly RulesWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Changes listed under Resources are the ones the player can see and weigh.
    /// </summary>
    private static Effects Gauges(params (ResourceType Resource, int Amount)[] changes) => new()
    {
        [Card.CardEffectType.Resources] = changes.Select(c => new Card.CardResourceEffect(c.Resource, c.Amount)).ToList(),
    };

    private static Effects Next() => new() { [Card.CardEffectType.NextCard] = "Generic_A" };

    /// <summary>
    /// Null effects are allowed for either side; the id is the same for each probe, as the choice
    /// rests on effects alone.
    /// </summary>
    private static Card Make(Effects? left, Effects? right) => new() { id = "Probe", leftActionEffects = left, rightActionEffects = right };

    /// <summary>
    /// Each row gives the card's name, whether to avoid follow-up cards, whether to balance, and
    /// the expected side. Where avoiding is on but neither side leads on, Left is expected.
    /// </summary>
    public static TheoryData<string, bool, bool, SwipeDirection> Choices => new()
    {
        // Rule 1: away from a forced follow-up card.
        { "left next", true, false, SwipeDirection.Right },
        { "right next", true, false, SwipeDirection.Left },
        { "neither next", true, false, SwipeDirection.Left },
        // Rule 3: the answer whose worst gauge ends nearest the middle (gauges at 50).
        { "food +20 / crew -10", false, true, SwipeDirection.Right },
        { "crew -10 / food +20", false, true, SwipeDirection.Left },
        { "equal worst", false, true, SwipeDirection.Right },
        { "both next, balance", true, true, SwipeDirection.Left },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void Answers_follow_the_first_rule_that_applies(string card, bool avoidNext, bool balance, SwipeDirection expected)
    {
        world.CreateController();
        // From 50, food +20 ends 20 away from the middle and crew -10 ends 10 away, so the crew
        // answer wins on whichever side it stands. Food +10 against crew -10 is a tie at 10, which
        // goes to the right.
        RulesWorld.SetGauges(50, 50, 50, 50);
        // The last arm serves "both next, balance", so a new row needs an arm of its own above it.
        var probe = card switch
        {
            "left next" => Make(Next(), Gauges((ResourceType.Food, 5))),
            "right next" => Make(Gauges((ResourceType.Food, 5)), Next()),
            "neither next" => Make(Gauges((ResourceType.Food, 5)), Gauges((ResourceType.Crew, 5))),
            "food +20 / crew -10" => Make(Gauges((ResourceType.Food, 20)), Gauges((ResourceType.Crew, -10))),
            "crew -10 / food +20" => Make(Gauges((ResourceType.Crew, -10)), Gauges((ResourceType.Food, 20))),
            "equal worst" => Make(Gauges((ResourceType.Food, 10)), Gauges((ResourceType.Crew, -10))),
            // Both lead on, so balance decides: the left answer's +5 leaves the gauges nearer the middle than the right's +30.
            _ => Make(new Effects { [Card.CardEffectType.NextCard] = "Generic_A", [Card.CardEffectType.Resources] = new List<Card.CardResourceEffect> { new(ResourceType.Food, 5) } },
                new Effects { [Card.CardEffectType.NextCard] = "Generic_A", [Card.CardEffectType.Resources] = new List<Card.CardResourceEffect> { new(ResourceType.Food, 30) } }),
        };
        // Both follow-up avoidance and balancing come from the row; careful play is not asked for
        // here.
        var player = new SceneObject("player", world.Engine.ActiveScene).AddComponent<IAPlayer>(p => p.Configure(10, 10, IAPlayer.PlayTimeType.Years, false, avoidNext, balance));
        Assert.Equal(expected, player.GetDirection(probe));
    }

    private static Effects Death() => new() { [Card.CardEffectType.InstantDeath] = "Death_A" };

    /// <summary>
    /// The change goes under ExtraInfo instead of Resources, which keeps it out of the player's
    /// sight.
    /// </summary>
    private static Effects Hidden(int food) => new()
    {
        [Card.CardEffectType.ExtraInfo] = new List<Card.CardResourceEffect> { new(ResourceType.Food, food) },
    };

    /// <summary>
    /// Each row gives the card's name, the food level and the expected side. "rise 5 / drop 10"
    /// appears twice because the fatal side changes: at 10 the drop reaches 0, at 95 the rise
    /// reaches 100.
    /// </summary>
    public static TheoryData<string, int, SwipeDirection> CarefulChoices => new()
    {
        // A visibly fatal answer is never taken when the other is not.
        { "left kills", 50, SwipeDirection.Right },
        { "right kills", 50, SwipeDirection.Left },
        // Food at 10: a drop of 10 empties it, one of 9 does not.
        { "drop 10 / rise 5", 10, SwipeDirection.Right },
        { "rise 5 / drop 10", 10, SwipeDirection.Left },
        // Food at 95, the other bound.
        { "rise 5 / drop 10", 95, SwipeDirection.Right },
        // It cannot see a hidden follow-up: a hidden -40 beside a shown -10 at food 10 looks the safer.
        { "hidden drop 40 / drop 10", 10, SwipeDirection.Left },
    };

    /// <summary>
    /// Both rows stay inside the bounds: 10 - 9 leaves 1 and 60 - 10 leaves 50, while the other
    /// answer's +5 gives 15 or 65.
    /// </summary>
    [Theory]
    [InlineData(10, -9)]
    [InlineData(60, -10)]
    public void The_careful_player_answers_by_taste_when_neither_answer_looks_fatal(int food, int drop)
    {
        world.CreateController();
        RulesWorld.SetGauges(food, 50, 50, 50);
        var probe = Make(Gauges((ResourceType.Food, drop)), Gauges((ResourceType.Food, 5)));
        var player = new SceneObject("player", world.Engine.ActiveScene).AddComponent<IAPlayer>(p =>
            p.Configure(10, 10, IAPlayer.PlayTimeType.Years, false, false, false, tryCarefulPlay: true));
        // The choice is random here, so it is asked 200 times; if both sides are about equally
        // likely, seeing just one of them is next to impossible.
        var sides = Enumerable.Range(0, 200).Select(_ => player.GetDirection(probe)).ToHashSet();
        Assert.Equal(2, sides.Count);
    }

    [Theory]
    [MemberData(nameof(CarefulChoices))]
    public void The_careful_player_avoids_what_it_can_see(string card, int food, SwipeDirection expected)
    {
        world.CreateController();
        RulesWorld.SetGauges(food, 50, 50, 50);
        // The last arm serves the hidden row, so other names need their own arm.
        var probe = card switch
        {
            "left kills" => Make(Death(), Gauges((ResourceType.Food, -5))),
            "right kills" => Make(Gauges((ResourceType.Food, -5)), Death()),
            "drop 10 / rise 5" => Make(Gauges((ResourceType.Food, -10)), Gauges((ResourceType.Food, 5))),
            "rise 5 / drop 10" => Make(Gauges((ResourceType.Food, 5)), Gauges((ResourceType.Food, -10))),
            _ => Make(Hidden(-40), Gauges((ResourceType.Food, -10))),
        };
        var player = new SceneObject("player", world.Engine.ActiveScene).AddComponent<IAPlayer>(p =>
            p.Configure(10, 10, IAPlayer.PlayTimeType.Years, false, false, false, tryCarefulPlay: true));
        Assert.Equal(expected, player.GetDirection(probe));
    }

    [Theory]
    [InlineData(IAPlayer.PlayTimeType.Years, 10)]
    [InlineData(IAPlayer.PlayTimeType.Captains, 3)]
    public void Play_stops_at_its_target_and_tallies_what_it_answered(IAPlayer.PlayTimeType mode, int target)
    {
        var controller = world.CreateController(withScreen: false);
        var start = GameController.TotalTime;
        var player = new SceneObject("player", world.Engine.ActiveScene).AddComponent<IAPlayer>(p => p.Configure(30, target, mode, false, false, false));
        // The frame limit turns a player that never finishes into a failed assertion instead of an
        // endless test.
        for (var i = 0; i < 100_000 && !player.Finished; i++)
            world.Step();
        Assert.True(player.Finished);
        if (mode == IAPlayer.PlayTimeType.Years)
        {
            // The target may be passed by up to two years, since a single turn can move the year
            // by more than one.
            Assert.InRange(GameController.TotalTime - start, target, target + 2);
        }
        else
        {
            // It stops at a death, having noted it: every finished command has its death.
            Assert.True(controller.GameOver);
            Assert.Equal(target, GameController.CaptainNumber);
            // The captain number already counts the successor at a death. With a target of 3 the
            // player stops at the second death, so two lives are noted.
            Assert.Equal(target - 1, player.Lives.Count);
            Assert.All(player.Lives, life => Assert.False(string.IsNullOrEmpty(life.DeathId)));
        }
        // Each card played adds one to both tallies, so their sums must match the length of the
        // sequence.
        Assert.Equal(player.cardsSequence.Count, player.surfacesDictionary.Values.Sum());
        Assert.Equal(player.cardsSequence.Count, player.rarityDistribution.Values.Sum());
        Assert.Equal(GameController.IntroTutorialCardId, player.cardsSequence[0]);
    }
}
