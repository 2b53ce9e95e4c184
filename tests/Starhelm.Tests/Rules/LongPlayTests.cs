/*
 * Plays 600 random turns and checks after each that gauges, year, captain number, modificators and
 * input lock stay within their limits. Afterwards it compares the timeline, the store and the
 * recorded events with the final state. One seed feeds both the world and the answers, so a
 * failing run can be repeated.
 */
using Starhelm.Content;
using Starhelm.Engine.Core;
using Starhelm.Rules;
using Starhelm.Timeline;
using Starhelm.Timeline.History;

namespace Starhelm.Tests.Rules;

[Collection("GlobalState")]
public sealed class LongPlayTests
{
    /// <summary>Many captains' lives answered at random, with and without a screen: the rules' invariants hold throughout.</summary>
    [Theory]
    [InlineData(true, 11)]
    [InlineData(false, 12)]
    public void Hundreds_of_random_answers_keep_the_game_whole(bool withScreen, int seed)
    {
        using var world = new RulesWorld(seed);
        world.Screen.Popups.CloseAtOnce = true;
        var controller = world.CreateController(withScreen);
        var choices = new RandomSource(seed);
        var year = GameController.TotalTime;
        var captains = GameController.CaptainNumber;
        var deaths = 0;
        for (var turn = 0; turn < 600; turn++)
        {
            if (controller.GameOver)
            {
                deaths++;
                // The successor must take over before the next answer. The limits below still
                // compare with the end of the last turn, so they cover this step too.
                controller.StartNewCaptainCommand();
            }
            // Fires at turns 0, 97, 194 and so on: even ones activate Metro_Shield, odd ones
            // Greenhouse.
            if (turn % 97 == 0)
                GameController.ActivateModificator(RulesWorld.Modificator(turn % 2 == 0 ? "Metro_Shield" : "Greenhouse"));
            Assert.NotNull(GameController.CurrentCard);
            // Takes one unit of the lock for the answer; a unit left over from each turn would
            // soon pass the limit of 1 checked below.
            controller.LockInputCounter++;
            controller.ApplyCardEffect(choices.Range(0, 2) == 0 ? SwipeDirection.Left : SwipeDirection.Right);
            world.Step();

            Assert.All(Enum.GetValues<ResourceType>(), r => Assert.InRange(GameController.GetResourceAmount(r), 0, 100));
            Assert.InRange(GameController.TotalTime, year, year + 2);
            Assert.InRange(GameController.CaptainNumber, captains, captains + 1);
            Assert.InRange(GameController.ActiveModificators.Count, 0, GameController.MaxModificatorsActive);
            Assert.InRange(controller.LockInputCounter, 0, 1);
            // Moving the baseline makes the limits hold per turn, not for the whole run.
            year = GameController.TotalTime;
            captains = GameController.CaptainNumber;
        }
        // With too few deaths the checks on succession below would prove little.
        Assert.True(deaths > 5, $"only {deaths} deaths");
        // Every death is followed by its successor a year later, and the save agrees with the state.
        var history = TimelineScreen.TimelineHistory;
        var deathEntries = history.Where(e => e.type == TimelineEvent.TimelineEventType.DEATH).ToList();
        // The captain now in command has not died, hence one less than the captain number.
        Assert.Equal(GameController.CaptainNumber - 1, deathEntries.Count);
        Assert.All(deathEntries, d => Assert.Contains(history, e => e.type == TimelineEvent.TimelineEventType.NEW_CAPTAIN && e.year == d.year + 1));
        Assert.Equal(GameController.CaptainNumber, world.Store.GetInt("CaptainNumber", 0));
        Assert.Equal(GameController.TotalTime, world.Store.GetInt("TotalTime", 0));
        Assert.Equal(GameController.CaptainNumber, world.Recorder.Named("captainBorn").Count());
        Assert.Equal(deathEntries.Count, world.Recorder.Named("captainDead").Count());
        Assert.DoesNotContain(world.LogLines.At(LogLevel.Error), _ => true);
    }
}
