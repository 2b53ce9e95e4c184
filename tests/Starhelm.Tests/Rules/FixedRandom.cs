using Starhelm.Engine.Core;

namespace Starhelm.Tests.Rules;

/// <summary>A random source that always answers the same: <see cref="Float"/>, and for ranges the lowest value plus <see cref="Offset"/>.</summary>
public sealed class FixedRandom(float value, int offset = 0) : IRandomSource
{
    public float Float { get; set; } = value;

    public int Offset { get; set; } = offset;

    public int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : Math.Min(minInclusive + Offset, maxExclusive - 1);

    public float Value() => Float;
}
