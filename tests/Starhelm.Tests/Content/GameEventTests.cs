/*
 * Checks the story events kept by GameEvent: unlocking and closing, the all and any tests over
 * lists of ids, the clean-up at a captain's death, and the saved list. World defines the events
 * before GameEvent is first used, and unlocking one also writes to TimelineScreen.TimelineHistory,
 * which TimelineEntries counts.
 */
using Starhelm.Content;
using Starhelm.Engine.Core;
using Starhelm.Rules;
using Starhelm.Timeline;
using Starhelm.Timeline.History;

namespace Starhelm.Tests.Content;

[Collection("GlobalState")]
public class GameEventTests
{
    private static GameWorld World()
    {
        var world = new GameWorld();
        // Covers the two settings: b and c end with their captain, quiet stays out of the
        // timeline, and a has the defaults.
        world.Write("GameEventsJsonDefinitions.json", """{"a":{},"b":{"lifetimeRestricted":true},"quiet":{"showInTimeline":false},"c":{"lifetimeRestricted":true}}""");
        return world;
    }

    private static int TimelineEntries(string id) => TimelineScreen.TimelineHistory.Count(e => e.type == TimelineEvent.TimelineEventType.EVENT && e.id == id);

    /// <summary>
    /// Closing does not remove the timeline entry, so a second unlocking brings the count to 2.
    /// Undefined ids are ignored by both calls.
    /// </summary>
    [Fact]
    public void Unlocking_twice_adds_once_and_closing_then_unlocking_writes_a_second_entry()
    {
        using var world = World();
        GameController.TotalTime = 3030;
        GameEvent.UnlockEvent("a");
        GameEvent.UnlockEvent("a");
        Assert.Single(GameEvent.EventsUnlocked);
        Assert.Equal(1, TimelineEntries("a"));
        GameEvent.CloseEvent("a");
        Assert.False(GameEvent.IsEventUnlocked("a"));
        GameEvent.UnlockEvent("a");
        Assert.Equal(2, TimelineEntries("a"));
        GameEvent.UnlockEvent("quiet");
        Assert.True(GameEvent.IsEventUnlocked("quiet"));
        Assert.Equal(0, TimelineEntries("quiet"));
        GameEvent.UnlockEvent("undefined");
        GameEvent.CloseEvent("undefined");
        Assert.Equal(["a", "quiet"], GameEvent.EventsUnlocked.Select(e => e.id));
    }

    /// <summary>
    /// An empty list passes the all test and fails the any test; an undefined id counts as locked.
    /// </summary>
    [Theory]
    [InlineData(new string[0], true, false)]
    [InlineData(new[] { "a" }, true, true)]
    [InlineData(new[] { "a", "b" }, false, true)]
    [InlineData(new[] { "b" }, false, false)]
    [InlineData(new[] { "undefined" }, false, false)]
    public void Event_lists_are_tested_all_or_any(string[] ids, bool all, bool any)
    {
        using var world = World();
        GameEvent.UnlockEvent("a");
        Assert.Equal(all, GameEvent.AreEventsUnlocked(ids));
        Assert.Equal(any, GameEvent.AnyEventUnlocked(ids));
    }

    [Fact]
    public void A_captain_death_closes_the_events_of_one_lifetime()
    {
        using var world = World();
        // The two events that must go stand on either side of the one that stays.
        foreach (var id in new[] { "b", "a", "c" })
            GameEvent.UnlockEvent(id);
        GameEvent.CaptainDeath();
        Assert.Equal(["a"], GameEvent.EventsUnlocked.Select(e => e.id));
    }

    [Fact]
    public void The_saved_list_keeps_unlocking_order_and_skips_repeats_and_ids_no_longer_defined()
    {
        using var world = World();
        // The unknown id is dropped with a warning and the second c is ignored, so c, a is what
        // gets saved back.
        world.Store.SetString("EventsUnlocked", "c,gone,a,c");
        Assert.Equal(["c", "a"], GameEvent.EventsUnlocked.Select(e => e.id));
        Assert.Contains(world.LogLines.At(LogLevel.Warning), l => l.Contains("\"gone\"", StringComparison.Ordinal));
        GameEvent.SaveEventsUnlocked();
        Assert.Equal("c,a", world.Store.GetString("EventsUnlocked"));
    }
}
