/*
 * Runs the planet page of the real menu scene against progress prepared by each test. Menu unlocks
 * planets and saves a mission in the callback that MenuWorld invokes before it loads the scene, so
 * the page starts from that state. The tests then compare the buttons with an expected list, or
 * tap a PlayButton and check the active scene, the timeline, the stored values and the analytics
 * rows.
 */
using Starhelm.Content;
using Starhelm.Engine.Scenes;
using Starhelm.Menu;
using Starhelm.Rules;
using Starhelm.Timeline;
using Starhelm.Timeline.History;

namespace Starhelm.Tests.Menu;

/// <summary>
/// Each test owns its MenuWorld through a using declaration, so the class needs no constructor or
/// Dispose of its own.
/// </summary>
[Collection("GlobalState")]
public class PlanetSelectionTests
{
    /// <summary>
    /// The callback runs once the scene world exists and before the menu loads; set any later,
    /// these values would miss the building of the page.
    /// </summary>
    private static MenuWorld Menu(string reached, Location location, int year = 3030, int commandTime = 12) => new(before: () =>
    {
        // Blank pieces are dropped because Enum.Parse throws on them.
        foreach (var planet in reached.Split(',', StringSplitOptions.RemoveEmptyEntries))
            PlanetSelectionScreen.UnlockLocation(Enum.Parse<Location>(planet));
        GameController.Location = location;
        GameController.TotalTime = year;
        GameController.CaptainCommandTime = commandTime;
        GameController.CaptainName = "Ilse";
        GameController.CaptainNumber = 2;
        GameController.SaveGame();
    });

    /// <summary>
    /// Folds one button into location, text and state, such as "Planet1:NEW MISSION:open", so a
    /// whole page compares as one string.
    /// </summary>
    private static string Describe(PlanetButton b) =>
        $"{b.myLocation}:{b.buttonText!.Value}:{(b.button!.Interactable ? "open" : "locked")}";

    /// <summary>
    /// The Ship button appears only in the rows whose mission is on the ship. In the last row both
    /// planets are reached, so the mission planet comes second and the page opens on index 1.
    /// </summary>
    [Theory]
    [InlineData("", Location.Ship, "Ship:CONTINUE:open,Planet1:NOT REACHED YET:locked,Planet2:NOT REACHED YET:locked", 0)]
    [InlineData("Planet1", Location.Ship, "Ship:CONTINUE:open,Planet1:NEW MISSION:open,Planet2:NOT REACHED YET:locked", 0)]
    [InlineData("Planet2", Location.Planet2, "Planet2:CONTINUE:open,Planet1:NOT REACHED YET:locked", 0)]
    [InlineData("Planet1,Planet2", Location.Planet2, "Planet1:NEW MISSION:open,Planet2:CONTINUE:open", 1)]
    public void Reached_planets_come_first_and_the_page_opens_on_the_mission_planet(string reached, Location location, string buttons, int shown)
    {
        using var world = Menu(reached, location);
        var planets = world.Planets;

        Assert.Equal(buttons, string.Join(",", planets.Buttons.Select(Describe)));
        // Both values must match with no further stepping: the page is already on its default
        // element, not on its way there.
        Assert.Equal((shown, shown), (planets.defaultElement, planets.currentElementIndex));
        Assert.Equal(planets.Buttons.Count, planets.elementsNumber);
        Assert.False(planets.planetTemplate!.SceneObject.ActiveSelf);
        foreach (var b in planets.Buttons)
        {
            var colors = b.button!.Colors;
            if (b.button.Interactable)
            {
                // An open button has the same colour for both states, so it would not grey even
                // while it is disabled.
                Assert.Equal(colors.Normal, colors.Disabled);
                Assert.Equal(Starhelm.Engine.Rendering.Color.White, b.buttonIcon!.Color);
            }
            else
            {
                // The play symbol greys with the rest: nothing on an unreached planet looks pressable.
                Assert.Equal((colors.Disabled, colors.Disabled, colors.Disabled), (b.planetIcon!.Color, b.buttonText!.Color, b.buttonIcon!.Color));
            }
        }
    }

    [Fact]
    public void Flying_to_the_other_reached_planet_takes_five_years_on_the_timeline_and_resumes_the_game_there()
    {
        using var world = Menu("Planet1,Planet2", Location.Planet1, year: 3040, commandTime: 12);
        // Entries already on the timeline are counted first, so that the Skip below leaves only
        // those the flight adds.
        var entriesBefore = TimelineScreen.TimelineHistory.Count;
        // The page opens on Planet1 at index 0, so one step to the right brings Planet2 under the
        // finger.
        world.Click("RightButton");
        world.Settle();
        Assert.Equal(1, world.Planets.currentElementIndex);

        world.Scenes.Click(Child(world.Planets.Buttons[1].SceneObject, "PlayButton"));

        Assert.Equal("Game", world.Engine.ActiveScene.Name);
        var travel = TimelineScreen.TimelineHistory.Skip(entriesBefore).Select(e => $"{e.type} {e.year} {e.location} '{e.id}'");
        Assert.Equal(["SPACE_TRAVEL_START 3040 Ship ''", "SPACE_TRAVEL_END 3045 Planet2 ''"], travel);
        // The flight adds five years to the calendar and to the captain's command alike: 3040 to
        // 3045 and 12 to 17.
        Assert.Equal((3045, 17, Location.Planet2), (GameController.TotalTime, GameController.CaptainCommandTime, GameController.Location));
        var store = Starhelm.Engine.Core.Platform.Store;
        // The store is read as well, which shows that the arrival was saved and not only set in
        // memory.
        Assert.Equal((3045, "Planet2"), (store.GetInt("TotalTime"), store.GetString("Location")));
        Assert.Contains("UIAction=Click UILocation=PlanetSelection UIType=ChangePlanet UIName=ChangePlanet_Planet2_From_PlanetSelection", world.UiRows());
    }

    [Fact]
    public void Continuing_on_the_mission_planet_resumes_the_game_without_travel()
    {
        using var world = Menu("Planet1,Planet2", Location.Planet2, year: 3040);

        // No arrow is needed here, because the page opens on the mission planet at index 1.
        world.Scenes.Click(Child(world.Planets.Buttons[1].SceneObject, "PlayButton"));

        Assert.Equal("Game", world.Engine.ActiveScene.Name);
        Assert.DoesNotContain(TimelineScreen.TimelineHistory, e => e.type is TimelineEvent.TimelineEventType.SPACE_TRAVEL_START
            or TimelineEvent.TimelineEventType.SPACE_TRAVEL_END);
        Assert.Equal((3040, Location.Planet2), (GameController.TotalTime, GameController.Location));
        // Resuming is logged with the type NewMission; ChangePlanet is the type of a flight.
        Assert.Contains("UIAction=Click UILocation=PlanetSelection UIType=NewMission UIName=NewMission_Planet2_From_PlanetSelection", world.UiRows());
    }

    [Fact]
    public void A_locked_planet_does_not_lead_into_the_game()
    {
        using var world = Menu("Planet2", Location.Planet2);
        world.Click("RightButton");
        world.Settle();

        // With only Planet2 reached, index 1 is the locked Planet1. The two frames that follow
        // give a scene change the time to show itself.
        world.Scenes.Click(Child(world.Planets.Buttons[1].SceneObject, "PlayButton"));
        world.Scenes.Step(2);

        Assert.Equal("Menu", world.Engine.ActiveScene.Name);
        Assert.DoesNotContain(world.UiRows(), r => r.Contains("PlanetSelection", StringComparison.Ordinal));
    }

    /// <summary>
    /// Searches the direct children only, so the tap goes to that planet's own button; Single
    /// throws if the name is missing or repeated.
    /// </summary>
    private static SceneObject Child(SceneObject parent, string name) => parent.ChildrenList.Single(c => c.Name == name);
}
