namespace Starhelm.Engine.Core;

/// <summary>The default random source over <see cref="System.Random"/>: unseeded unless a seed is given.</summary>
public sealed class RandomSource : IRandomSource
{
    private readonly Random random;

    public RandomSource() => random = new Random();

    public RandomSource(int seed) => random = new Random(seed);

    public int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : random.Next(minInclusive, maxExclusive);

    // Draw over 2^24 + 1 steps so both 0 and 1 can come out, as the contract promises.
    public float Value() => random.Next(0, (1 << 24) + 1) / (float)(1 << 24);
}
