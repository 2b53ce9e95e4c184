using System.Runtime.CompilerServices;

namespace Starhelm.Engine.MonoGame;

/// <summary>
/// A 64-bit sum of what a run of draw commands draws, for telling whether a frame drew exactly what an
/// earlier one did. Never 0, which callers keep for "unknown".
/// </summary>
internal struct FrameKey
{
    private ulong value;

    public FrameKey() => value = 0x9E3779B97F4A7C15UL;

    public readonly long Value => value == 0 ? 1 : (long)value;

    public void Add(float a, float b, float c)
    {
        Mix((uint)BitConverter.SingleToInt32Bits(a));
        Mix((uint)BitConverter.SingleToInt32Bits(b));
        Mix((uint)BitConverter.SingleToInt32Bits(c));
    }

    public void Add(int a, int b, int c)
    {
        Mix((uint)a);
        Mix((uint)b);
        Mix((uint)c);
    }

    public void Add(int a, int b, int c, int d)
    {
        Add(a, b, c);
        Mix((uint)d);
    }

    /// <summary>An object by identity (a texture: a new one is a new picture, even at the same size).</summary>
    public void Add(object item) => Mix((uint)RuntimeHelpers.GetHashCode(item));

    private void Mix(uint part)
    {
        value ^= part;
        value *= 0x100000001B3UL;
        value ^= value >> 29;
    }
}
