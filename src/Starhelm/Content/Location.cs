namespace Starhelm.Content;

/// <summary>Where the mission is.</summary>
public enum Location
{
    Ship = 0,
    Planet1 = 1,
    Planet2 = 2,
}
