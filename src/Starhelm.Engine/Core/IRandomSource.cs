namespace Starhelm.Engine.Core;

/// <summary>The game's pseudo-random source.</summary>
public interface IRandomSource
{
    /// <summary>An integer in [minInclusive, maxExclusive); returns minInclusive when the range is empty.</summary>
    int Range(int minInclusive, int maxExclusive);

    /// <summary>A float in [0, 1], both ends included.</summary>
    float Value();
}
