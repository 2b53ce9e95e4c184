using System.Numerics;

namespace Starhelm.Util;

public static class MathUtils
{
    /// <summary>Maps a value from one range onto another, without clamping.</summary>
    public static float Remap(float value, float from1, float to1, float from2, float to2) =>
        (value - from1) / (to1 - from1) * (to2 - from2) + from2;

    /// <summary>Where <paramref name="value"/> projects onto the segment a→b, as 0..1.</summary>
    public static float InverseLerp(Vector2 a, Vector2 b, Vector2 value)
    {
        var ab = b - a;
        var lengthSquared = Vector2.Dot(ab, ab);
        return lengthSquared == 0f ? 0f : Math.Clamp(Vector2.Dot(value - a, ab) / lengthSquared, 0f, 1f);
    }

    public static float InverseLerp(Vector3 a, Vector3 b, Vector3 value)
    {
        var ab = b - a;
        var lengthSquared = Vector3.Dot(ab, ab);
        return lengthSquared == 0f ? 0f : Math.Clamp(Vector3.Dot(value - a, ab) / lengthSquared, 0f, 1f);
    }
}
