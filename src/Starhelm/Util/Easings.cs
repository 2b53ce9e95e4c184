/*
 * Turns linear progress into eased progress, one formula per curve, chosen by the switch in
 * Interpolate. Progress is expected between 0 and 1 and is not clamped; outside that range the
 * circular curves can take the root of a negative number and return NaN. The functions hold no
 * state, so a result depends only on the arguments.
 */
namespace Starhelm.Util;

/// <summary>The 31 easing curves, in single precision. A value outside <see cref="EaseType"/> behaves as linear.</summary>
public static class Easings
{
    public const float PI = 3.14159274f;
    public const float HALFPI = 1.57079637f;

    /// <summary>
    /// In-out curves join two half-height pieces at 0.5: cubic gives 0.0625 at 0.25 and 0.9375 at
    /// 0.75. The exponential curves return p itself at the ends their power misses, since 2^-10
    /// would leave about 0.001 instead of 0.
    /// </summary>
    public static float Interpolate(float p, EaseType function) => function switch
    {
        EaseType.EaseInQuadratic => p * p,
        EaseType.EaseOutQuadratic => -(p * (p - 2f)),
        EaseType.EaseInOutQuadratic => p < 0.5f ? 2f * p * p : (-2f * p * p) + (4f * p) - 1f,
        EaseType.EaseInCubic => p * p * p,
        EaseType.EaseOutCubic => Cube(p - 1f) + 1f,
        EaseType.EaseInOutCubic => p < 0.5f ? 4f * p * p * p : 0.5f * Cube(2f * p - 2f) + 1f,
        EaseType.EaseInQuartic => p * p * p * p,
        EaseType.EaseOutQuartic => Cube(p - 1f) * (1f - p) + 1f,
        EaseType.EaseInOutQuartic => p < 0.5f ? 8f * p * p * p * p : -8f * Fourth(p - 1f) + 1f,
        EaseType.EaseInQuintic => p * p * p * p * p,
        EaseType.EaseOutQuintic => Fifth(p - 1f) + 1f,
        EaseType.EaseInOutQuintic => p < 0.5f ? 16f * Fifth(p) : 0.5f * Fifth(2f * p - 2f) + 1f,
        EaseType.EaseInSine => MathF.Sin((p - 1f) * HALFPI) + 1f,
        EaseType.EaseOutSine => MathF.Sin(p * HALFPI),
        EaseType.EaseInOutSine => 0.5f * (1f - MathF.Cos(p * PI)),
        EaseType.EaseInCircular => 1f - MathF.Sqrt(1f - (p * p)),
        EaseType.EaseOutCircular => MathF.Sqrt((2f - p) * p),
        EaseType.EaseInOutCircular => p < 0.5f
            ? 0.5f * (1f - MathF.Sqrt(1f - 4f * (p * p)))
            : 0.5f * (MathF.Sqrt(-((2f * p) - 3f) * ((2f * p) - 1f)) + 1f),
        EaseType.EaseInExponential => Approximately(p, 0f) ? p : MathF.Pow(2f, 10f * (p - 1f)),
        EaseType.EaseOutExponential => Approximately(p, 1f) ? p : 1f - MathF.Pow(2f, -10f * p),
        EaseType.EaseInOutExponential => Approximately(p, 0f) || Approximately(p, 1f)
            ? p
            : p < 0.5f ? 0.5f * MathF.Pow(2f, (20f * p) - 10f) : (-0.5f * MathF.Pow(2f, (-20f * p) + 10f)) + 1f,
        EaseType.EaseInElastic => MathF.Sin(13f * HALFPI * p) * MathF.Pow(2f, 10f * (p - 1f)),
        EaseType.EaseOutElastic => MathF.Sin(-13f * HALFPI * (p + 1f)) * MathF.Pow(2f, -10f * p) + 1f,
        EaseType.EaseInOutElastic => InOutElastic(p),
        EaseType.EaseInBack => BackIn(p),
        EaseType.EaseOutBack => 1f - BackIn(1f - p),
        EaseType.EaseInOutBack => p < 0.5f ? 0.5f * BackIn(2f * p) : 0.5f * (1f - BackIn(1f - (2f * p - 1f))) + 0.5f,
        EaseType.EaseInBounce => 1f - BounceOut(1f - p),
        EaseType.EaseOutBounce => BounceOut(p),
        EaseType.EaseInOutBounce => p < 0.5f ? 0.5f * (1f - BounceOut(1f - p * 2f)) : 0.5f * BounceOut(p * 2f - 1f) + 0.5f,
        _ => p,
    };

    /// <summary>|a − b| below a relative millionth, or a few steps of the smallest single above zero.</summary>
    public static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1E-06f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);

    /// <summary>
    /// An odd power keeps the sign of p - 1, so the out curves only add 1: p = 0 gives -1 + 1 = 0.
    /// </summary>
    private static float Cube(float f) => f * f * f;

    /// <summary>
    /// An even power loses the sign, which is why its caller multiplies by a negative factor.
    /// </summary>
    private static float Fourth(float f) => f * f * f * f;

    private static float Fifth(float f) => f * f * f * f * f;

    /// <summary>
    /// The sine term pulls the curve below zero before it climbs to 1: 0.5 gives 0.125 - 0.5 =
    /// -0.375. The mirrored EaseOutBack therefore overshoots to 1.375, so callers must accept
    /// values outside 0 to 1.
    /// </summary>
    private static float BackIn(float f) => (f * f * f) - (f * MathF.Sin(f * PI));

    private static float InOutElastic(float p)
    {
        if (p < 0.5f)
            return 0.5f * MathF.Sin(13f * HALFPI * (2f * p)) * MathF.Pow(2f, 10f * ((2f * p) - 1f));
        var q = 2f * p - 1f;
        // Starts at 0.5 * (-1 + 2) = 0.5 when q is 0, where the first half arrives, and settles at
        // 1 when q is 1.
        return 0.5f * (MathF.Sin(-13f * HALFPI * (q + 1f)) * MathF.Pow(2f, -10f * q) + 2f);
    }

    /// <summary>
    /// Four parabolas that meet at about 1, tested in rising order of p. The first climbs from 0 to
    /// 1 at 4/11; the second dips to 0.7 at 6/11 and is back at 1 by 8/11; the last two make
    /// smaller dips. Changing one coefficient or limit alone opens a visible jump at the joint.
    /// </summary>
    private static float BounceOut(float p)
    {
        if (p < 4f / 11f)
            return 121f * p * p / 16f;
        if (p < 8f / 11f)
            return (363f / 40f * p * p) - (99f / 10f * p) + 17f / 5f;
        if (p < 9f / 10f)
            return (4356f / 361f * p * p) - (35442f / 1805f * p) + 16061f / 1805f;
        return (54f / 5f * p * p) - (513f / 25f * p) + 268f / 25f;
    }
}
