using Starhelm.Engine.Maths;

namespace Starhelm.App;

/// <summary>Short hands for the keyframed curves of the scene and template animations.</summary>
public static class Curves
{
    /// <summary>A smooth curve through (time, value) pairs: flat at every key, so each move eases in and out.</summary>
    public static ValueCurve Smooth(params (float Time, float Value)[] keys) =>
        new([.. keys.Select(k => new Keyframe(k.Time, k.Value))]);

    /// <summary>Straight lines through (time, value) pairs.</summary>
    public static ValueCurve Straight(params (float Time, float Value)[] keys)
    {
        var frames = new Keyframe[keys.Length];
        for (var i = 0; i < keys.Length; i++)
        {
            var inSlope = i > 0 ? Slope(keys[i - 1], keys[i]) : 0f;
            var outSlope = i < keys.Length - 1 ? Slope(keys[i], keys[i + 1]) : 0f;
            frames[i] = new Keyframe(keys[i].Time, keys[i].Value, inSlope, outSlope);
        }
        return new ValueCurve(frames);
    }

    private static float Slope((float Time, float Value) a, (float Time, float Value) b) =>
        b.Time == a.Time ? 0f : (b.Value - a.Value) / (b.Time - a.Time);
}
