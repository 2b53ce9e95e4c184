using Starhelm.Content;
using Starhelm.Engine.Core;

namespace Starhelm.Menu;

/// <summary>The planets the mission has reached, in the order reached; read once and kept for the run.</summary>
public partial class PlanetSelectionScreen
{
    public const string LocationsUnlockedKey = "LocationsUnlocked";

    private static List<Location>? locationsUnlocked;

    public static List<Location> LocationsUnlocked => locationsUnlocked ??= ReadLocationsUnlocked();

    // A damaged piece would read as the ship, which is never a reached planet; it and repeats are dropped.
    private static List<Location> ReadLocationsUnlocked()
    {
        var stored = Platform.Store.GetString(LocationsUnlockedKey, "");
        var result = new List<Location>();
        foreach (var location in stored.ReadCommaSepparatedList(piece => piece.ToEnum<Location>()))
        {
            if (location != Location.Ship && !result.Contains(location))
                result.Add(location);
        }
        if (stored.Length > 0 && string.Join(",", result) != stored)
            Log.Warning($"[Planets] The stored \"{LocationsUnlockedKey}\" ({stored}) holds pieces that are not reached planets; they are ignored.");
        return result;
    }

    /// <summary>Adds a newly reached planet and stores the list; the ship is never a reached planet.</summary>
    public static void UnlockLocation(Location location)
    {
        if (location == Location.Ship || LocationsUnlocked.Contains(location))
            return;
        LocationsUnlocked.Add(location);
        Platform.Store.SetString(LocationsUnlockedKey, string.Join(",", LocationsUnlocked));
    }

    internal static void ResetForTests() => locationsUnlocked = null;
}
