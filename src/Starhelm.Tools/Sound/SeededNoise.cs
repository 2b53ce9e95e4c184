namespace Starhelm.Tools.Sound;

/// <summary>White noise and random choices from a fixed seed, so every render is the same to the bit.</summary>
public sealed class SeededNoise(ulong seed)
{
    private ulong state = seed == 0 ? 0x9E3779B97F4A7C15UL : seed;

    /// <summary>Uniform in [0, 1).</summary>
    public double NextUnit()
    {
        // xorshift64*: tiny, fast and identical on every platform.
        state ^= state >> 12;
        state ^= state << 25;
        state ^= state >> 27;
        return ((state * 2685821657736338717UL) >> 11) * (1.0 / (1UL << 53));
    }

    /// <summary>Uniform in [-1, 1).</summary>
    public double Next() => NextUnit() * 2.0 - 1.0;

    public double Range(double min, double max) => min + (max - min) * NextUnit();
}
