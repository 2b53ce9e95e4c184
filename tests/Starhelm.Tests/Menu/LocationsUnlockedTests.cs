/*
 * Checks the list of planets reached that PlanetSelectionScreen keeps in static state and in the
 * store under "LocationsUnlocked", as names joined by commas. The list is cached after its first
 * read, so each case builds its own GameWorld and fills the store before touching the list.
 */
using Starhelm.Content;
using Starhelm.Menu;
using Starhelm.Tests.Content;

namespace Starhelm.Tests.Menu;

[Collection("GlobalState")]
public class LocationsUnlockedTests
{
    [Fact]
    public void Planets_are_kept_in_the_order_reached_without_repeats_or_the_ship()
    {
        using var world = new GameWorld();
        Assert.Empty(PlanetSelectionScreen.LocationsUnlocked);
        PlanetSelectionScreen.UnlockLocation(Location.Planet2);
        PlanetSelectionScreen.UnlockLocation(Location.Ship);
        PlanetSelectionScreen.UnlockLocation(Location.Planet1);
        PlanetSelectionScreen.UnlockLocation(Location.Planet2);
        Assert.Equal([Location.Planet2, Location.Planet1], PlanetSelectionScreen.LocationsUnlocked);
        Assert.Equal("Planet2,Planet1", world.Store.GetString("LocationsUnlocked"));
    }

    [Fact]
    public void Unlocking_a_known_planet_or_the_ship_leaves_the_store_untouched()
    {
        using var world = new GameWorld();
        world.Store.SetString("LocationsUnlocked", "Planet1");
        // Saving first clears the unsaved mark, so a write made by either unlock below would show.
        world.Store.Save();
        PlanetSelectionScreen.UnlockLocation(Location.Planet1);
        PlanetSelectionScreen.UnlockLocation(Location.Ship);
        Assert.False(world.Store.HasUnsavedChanges);
    }

    [Theory]
    [InlineData("Planet2", new[] { Location.Planet2 })]
    [InlineData("Planet1,Mars,Planet1,Ship", new[] { Location.Planet1 })]
    [InlineData("", new Location[0])]
    public void The_stored_list_is_read_once_and_damaged_pieces_are_dropped(string stored, Location[] expected)
    {
        using var world = new GameWorld();
        world.Store.SetString("LocationsUnlocked", stored);
        Assert.Equal(expected, PlanetSelectionScreen.LocationsUnlocked);
        // A later change to the store must not show, because the list was already read above. In
        // the second row Mars is no known location, the second Planet1 is a repeat and Ship is
        // never listed, which leaves Planet1 alone.
        world.Store.SetString("LocationsUnlocked", "Planet1,Planet2");
        Assert.Equal(expected, PlanetSelectionScreen.LocationsUnlocked);
    }
}
