namespace Starhelm.Content;

/// <summary>The card subset that is open; <see cref="Generic"/> means none.</summary>
public enum CardSubset
{
    Generic = 0,
    SpaceTravel = 1,
}
