using Starhelm.Content;
using Starhelm.Rules;

namespace Starhelm.Menu;

/// <summary>The planets the mission has reached, in the order reached, as the mission state keeps them.</summary>
public partial class PlanetSelectionScreen
{
    public const string LocationsUnlockedKey = MissionState.LocationsUnlockedKey;

    public static List<Location> LocationsUnlocked => MissionState.Current.LocationsUnlocked;

    /// <summary>Adds a newly reached planet and stores the list; the ship is never a reached planet.</summary>
    public static void UnlockLocation(Location location) => MissionState.Current.UnlockLocation(location);
}
