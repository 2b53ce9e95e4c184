/*
 * Checks how timeline events are recorded, ordered, stored as JSON and read back. Each test opens
 * its own game world, then works through the static timeline screen: recording adds to the live
 * history and to the world's store, while reading the history property loads whatever the store
 * holds. Tests of old or damaged data therefore write the store before they first touch that
 * property.
 */
using Starhelm.Content;
using Starhelm.Engine.Core;
using Starhelm.Engine.Json;
using Starhelm.Tests.Content;
using Starhelm.Timeline;
using Starhelm.Timeline.History;
using Type = Starhelm.Timeline.History.TimelineEvent.TimelineEventType;

namespace Starhelm.Tests.Timeline;

/// <summary>
/// The timeline is static state, so the shared collection keeps these tests from running in
/// parallel with others that use it.
/// </summary>
[Collection("GlobalState")]
public class TimelineHistoryTests
{
    /// <summary>
    /// Four lines rotate after the first captain's own. The sixth captain is the fifth to take a
    /// turn, so (5 - 1) mod 4 = 0 brings back line A.
    /// </summary>
    [Fact]
    public void The_first_captain_has_a_line_of_their_own_and_the_next_ones_take_turns()
    {
        using var world = new GameWorld();
        // Each template starts with a different word or letter, so the finished line tells which
        // key was chosen.
        world.Write("Translations.csv", "KEY,English\ncaptain_name_template,Captain {0}\nnew_captain_first,First {0}\n"
            + "new_captain_ready,A {0}\nnew_captain_ready_2,B {0}\nnew_captain_ready_3,C {0}\nnew_captain_ready_4,D {0}\n");
        foreach (var (name, year) in new[] { ("Ilse", 3018), ("Tomas", 3030), ("Ada", 3041), ("Bo", 3050), ("Cy", 3060), ("Di", 3070) })
            TimelineScreen.RecordNewEvent(Type.NEW_CAPTAIN, year, name, Location.Ship);
        var lines = TimelineScreen.TimelineHistory.Select(e => TimelineScreen.TextsFor(e).Description);
        Assert.Equal(["First Ilse", "A Tomas", "B Ada", "C Bo", "D Cy", "A Di"], lines);
        // The successor band counts captains from one: the second captain reads as in the timeline.
        Assert.Equal("new_captain_ready", SuccessionLine.KeyFor(2 - 1));
    }

    /// <summary>
    /// The exact text matters because it is the saved format: property order, enum values written
    /// as names, and an array even for one entry.
    /// </summary>
    [Fact]
    public void One_recording_into_an_empty_store_gives_a_one_element_array()
    {
        using var world = new GameWorld();
        TimelineScreen.RecordNewEvent(Type.NEW_CAPTAIN, 3018, "Ilse", Location.Ship);
        Assert.Equal("""[{"type":"NEW_CAPTAIN","year":3018,"id":"Ilse","location":"Ship"}]""", MissionHistory.StoredText(world.Store));
        Assert.Single(TimelineScreen.TimelineHistory);
        Assert.Single(Assert.Single(TimelineScreen.TimelineDict).Value);
    }

    /// <summary>
    /// Events are recorded out of order on purpose. Within 3030 the type decides, captain before
    /// event before death, and "second" and "third", which tie on both year and type, keep the
    /// order they were recorded in.
    /// </summary>
    [Fact]
    public void Entries_sort_by_year_then_type_and_the_stored_text_follows()
    {
        using var world = new GameWorld();
        TimelineScreen.RecordNewEvent(Type.DEATH, 3030, "Starved", Location.Planet1);
        TimelineScreen.RecordNewEvent(Type.NEW_CAPTAIN, 3030, "Tomas", Location.Planet1);
        TimelineScreen.RecordNewEvent(Type.EVENT, 3020, "flag", Location.Ship);
        TimelineScreen.RecordNewEvent(Type.EVENT, 3030, "second", Location.Planet1);
        TimelineScreen.RecordNewEvent(Type.EVENT, 3030, "third", Location.Planet1);
        Assert.Equal(["flag", "Tomas", "second", "third", "Starved"], TimelineScreen.TimelineHistory.Select(e => e.id));
        var stored = (List<object?>)JsonText.Parse(MissionHistory.StoredText(world.Store))!;
        Assert.Equal(["flag", "Tomas", "second", "third", "Starved"], stored.Select(o => (string)((IDictionary<string, object?>)o!)["id"]!));
        Assert.Equal([3020, 3030], TimelineScreen.TimelineDict.Keys.Order());
        Assert.Equal(4, TimelineScreen.TimelineDict[3030].Count);
    }

    [Fact]
    public void A_recording_adds_to_the_live_history_and_one_stored_row()
    {
        using var world = new GameWorld();
        // Reading the property first gives a live list to compare with after the recording.
        var before = TimelineScreen.TimelineHistory;
        TimelineScreen.RecordNewEvent(Type.ACHIEVEMENT, 3019, "A", Location.Ship);
        // Nothing is read again: the live list grows and the store gets one row for the turn's save.
        Assert.Same(before, TimelineScreen.TimelineHistory);
        Assert.Equal("A", Assert.Single(before).id);
        Assert.Single(world.Store.ReadList(MissionHistory.ListName));
    }

    /// <summary>
    /// Each row pairs stored JSON with the entry it must become. A missing location reads as
    /// Planet1 but an unknown one as Ship; type names are case-sensitive, so "event" falls back to
    /// NEW_CAPTAIN; an id that is not a string becomes null. A year too large for an int wraps:
    /// 4294970314 - 4294967296 = 3018.
    /// </summary>
    public static TheoryData<string, Type, int, string?, Location> StoredEntries => new()
    {
        { """{"type":"SPACE_TRAVEL_END","year":3045,"id":"","location":"Planet2"}""", Type.SPACE_TRAVEL_END, 3045, "", Location.Planet2 },
        { """{"type":"EVENT","year":3021,"id":"x"}""", Type.EVENT, 3021, "x", Location.Planet1 },
        { """{"type":"event","year":3021,"id":"x","location":"Ship"}""", Type.NEW_CAPTAIN, 3021, "x", Location.Ship },
        { """{"type":"DEATH","year":3021,"id":7,"location":"Mars"}""", Type.DEATH, 3021, null, Location.Ship },
        { """{"type":"DEATH","year":4294970314,"id":"big","location":"Ship"}""", Type.DEATH, unchecked((int)4294970314L), "big", Location.Ship },
    };

    [Theory]
    [MemberData(nameof(StoredEntries))]
    public void Stored_entries_read_forgivingly(string json, Type type, int year, string? id, Location location)
    {
        using var world = new GameWorld();
        world.Store.SetString("TimelineHistory", "[" + json + "]");
        var entry = Assert.Single(TimelineScreen.TimelineHistory);
        Assert.True(new TimelineEvent(type, year, id, location).Equals(entry), entry.ToString());
    }

    /// <summary>
    /// The cases are text that is not JSON, an object where an array is expected, and an array with
    /// one bad element. The last shows that a single bad element sets the whole text aside, good
    /// entry included.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("""{"type":"DEATH"}""")]
    [InlineData("""[{"type":"DEATH","year":3020,"id":"a","location":"Ship"},3]""")]
    public void A_history_that_cannot_be_read_is_kept_aside_and_the_game_goes_on(string stored)
    {
        using var world = new GameWorld();
        world.Store.SetString("TimelineHistory", stored);
        // The read itself triggers the loading and the rescue copy, so its value is not needed.
        _ = TimelineScreen.TimelineHistory;
        Assert.Equal(stored, world.Store.GetString("TimelineHistoryUnreadable"));
        Assert.Contains(world.LogLines.At(LogLevel.Error), l => l.Contains("TimelineHistoryUnreadable", StringComparison.Ordinal));
        TimelineScreen.RecordNewEvent(Type.NEW_CAPTAIN, 3018, "Ilse", Location.Ship);
        Assert.Contains("Ilse", TimelineScreen.TimelineHistory.Select(e => e.id));
        // The new recording must leave the rescued text as it was.
        Assert.Equal(stored, world.Store.GetString("TimelineHistoryUnreadable"));
    }

    /// <summary>
    /// Ordering and equality follow different rules. CompareTo looks at year, then type, and
    /// returns 0 for entries whose id and location differ; Equals also compares the id, with case.
    /// A result of 0 therefore does not mean the entries are equal.
    /// </summary>
    [Fact]
    public void Entries_compare_equal_hash_and_print_as_the_timeline_expects()
    {
        var entry = new TimelineEvent(Type.EVENT, 3020, "flag", Location.Planet1);
        Assert.Equal(1, entry.CompareTo(null));
        Assert.Equal("Object is not a TimelineEvent", Assert.Throws<ArgumentException>(() => entry.CompareTo("text")).Message);
        Assert.Equal(0, entry.CompareTo(new TimelineEvent(Type.EVENT, 3020, "other", Location.Ship)));
        Assert.True(entry.CompareTo(new TimelineEvent(Type.DEATH, 3019, "", Location.Ship)) > 0);
        Assert.True(entry.CompareTo(new TimelineEvent(Type.DEATH, 3020, "", Location.Ship)) < 0);
        Assert.False(entry.Equals(new TimelineEvent(Type.EVENT, 3020, "Flag", Location.Planet1)));
        Assert.True(entry.Equals(new TimelineEvent(Type.EVENT, 3020, "flag", Location.Planet1)));
        Assert.False(entry.Equals(null));
        // The 1s are the numeric values of EVENT and Planet1. The id's hash is computed here
        // because .NET string hashes differ from one process to the next, so a fixed number could
        // not be expected.
        Assert.Equal(unchecked(3020 * 31 + 1 * 11 + "flag".GetHashCode() * 47 + 1 * 53), entry.GetHashCode());
        Assert.Equal("[3020] EVENT: flag, Planet1]", entry.ToString());
    }
}
