/*
 * Checks how captains get their names: the list is read from CaptainNames.csv, shuffled, stored as
 * one comma-joined string and then indexed by captain number. Each test builds its own GameWorld
 * with the names it needs, and most of them call NewCaptain with the current name cleared to step
 * through the succession. Because the stored form is joined with commas, it also decides how names
 * containing a comma behave.
 */
using Starhelm.Content;
using Starhelm.Rules;
using Starhelm.Tests.Content;
using Starhelm.Timeline;
using Starhelm.Timeline.History;

namespace Starhelm.Tests.Rules;

[Collection("GlobalState")]
public class CaptainNamesTests
{
    /// <summary>
    /// Clearing the name is what makes NewCaptain appoint somebody. While a name is set, the call
    /// leaves the captain number as it is.
    /// </summary>
    private static string NextCaptain()
    {
        GameController.CaptainName = "";
        GameController.NewCaptain();
        return GameController.CaptainName;
    }

    [Fact]
    public void The_first_captain_takes_the_second_name_of_the_shuffle_and_enters_the_timeline()
    {
        using var world = new GameWorld().Write("CaptainNames.csv", "Ilse Varga\nTomas Okoro\nMira Castell\nJun Aldaine\n");
        var born = new List<string>();
        GameController.AnalyticsEventSent += born.Add;
        GameController.NewCaptain();
        var shuffled = CaptainNames.ShuffledCaptainNames!;
        Assert.Equal(string.Join(",", shuffled), world.Store.GetString("ShuffledCaptainNames"));
        // The shuffle may come out in any order, so both sides are compared sorted.
        Assert.Equal(["Ilse Varga", "Jun Aldaine", "Mira Castell", "Tomas Okoro"], shuffled.Order());
        Assert.Equal((1, shuffled[1]), (GameController.CaptainNumber, GameController.CaptainName));
        Assert.Equal(["captainBorn"], born);
        var entry = Assert.Single(TimelineScreen.TimelineHistory);
        Assert.Equal((TimelineEvent.TimelineEventType.NEW_CAPTAIN, 3018, shuffled[1], Location.Ship), (entry.type, entry.year, entry.id, entry.location));
        Assert.All([ResourceType.Food, ResourceType.Crew, ResourceType.Metropolis, ResourceType.Planet], r => Assert.Equal(50, GameController.GetResourceAmount(r)));
        Assert.Equal([ResourceType.Crew, ResourceType.Food, ResourceType.Metropolis, ResourceType.Planet], GameController.ResourceOrder);

        GameController.NewCaptain();
        // The second call finds a captain already named and must not count one more.
        Assert.Equal(1, GameController.CaptainNumber);
    }

    [Fact]
    public void The_list_is_reshuffled_once_when_the_captain_number_reaches_its_length()
    {
        using var world = new GameWorld().Write("CaptainNames.csv", "a\nb\nc\n");
        var first = NextCaptain();
        var firstShuffle = CaptainNames.ShuffledCaptainNames!;
        // With three names, captains 1 and 2 take indexes 1 and 2. Captain 3 wraps to index 0 and
        // triggers the reshuffle, so the name comes from the new list. Captain 6 wraps to 0 again,
        // but the list must remain the same object.
        Assert.Equal(firstShuffle[1], first);
        Assert.Equal(firstShuffle[2], NextCaptain());
        var third = NextCaptain();
        var secondShuffle = CaptainNames.ShuffledCaptainNames!;
        Assert.NotSame(firstShuffle, secondShuffle);
        Assert.Equal(secondShuffle[0], third);
        Assert.Equal(secondShuffle[1], NextCaptain());
        Assert.Equal(secondShuffle[2], NextCaptain());
        Assert.Equal(secondShuffle[0], NextCaptain());
        Assert.Same(secondShuffle, CaptainNames.ShuffledCaptainNames);
    }

    [Fact]
    public void The_stored_shuffle_survives_a_restart()
    {
        using var world = new GameWorld().Write("CaptainNames.csv", "a\nb\nc\nd\ne\n");
        world.Store.SetString("ShuffledCaptainNames", "e,d,c,b,a");
        // The stored list wins over a new shuffle of the file: index 1 of "e,d,c,b,a" is "d".
        Assert.Equal("d", NextCaptain());
    }

    /// <summary>
    /// In the first row the quoted name is one CSV field, but its comma splits it in two once
    /// joined, which with Bo makes 3. In the second row the extra field and the blank lines are
    /// dropped, leaving 2.
    /// </summary>
    [Theory]
    [InlineData("\"Ann, the Bold\"\nBo\n", 3)]
    [InlineData("Solo,ignored field\n\n\nDuo\n", 2)]
    public void Names_are_first_fields_and_a_comma_inside_one_splits_it(string asset, int count)
    {
        using var world = new GameWorld().Write("CaptainNames.csv", asset);
        CaptainNames.Init();
        Assert.Equal(count, CaptainNames.ShuffledCaptainNames!.Count);
    }

    [Fact]
    public void Without_names_captains_are_numbered()
    {
        using var world = new GameWorld();
        Assert.Equal("1", NextCaptain());
        Assert.Equal("2", NextCaptain());
        // The fallback "absent" would come back if the key had not been written, so the empty list
        // is stored too.
        Assert.Equal("", world.Store.GetString("ShuffledCaptainNames", "absent"));
    }
}
