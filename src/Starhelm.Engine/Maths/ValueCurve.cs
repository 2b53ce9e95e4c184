/*
 * Turns a time into a value by blending keys held sorted by time. Evaluate answers directly for
 * zero or one key, passes an out-of-range time through Wrap, settles anything at or beyond an end
 * on that end key's value, and otherwise blends the two surrounding keys. Evaluating changes no
 * state, so calls may come in any order.
 */
namespace Starhelm.Engine.Maths;

/// <summary>
/// A keyframed curve: cubic Hermite between keys, using each key's out-tangent and the next key's in-tangent.
/// Outside its keys it clamps, loops or ping-pongs. Curves are built in code where an editor would author them.
/// </summary>
public sealed class ValueCurve
{
    private readonly Keyframe[] keys;

    public ValueCurve(params Keyframe[] keyframes)
    {
        // Evaluate relies on ascending times; the sort is stable, so keys sharing a time keep
        // their argument order.
        keys = [.. keyframes.OrderBy(k => k.Time)];
    }

    public IReadOnlyList<Keyframe> Keys => keys;

    public WrapMode PreWrap { get; init; } = WrapMode.Clamp;

    public WrapMode PostWrap { get; init; } = WrapMode.Clamp;

    /// <summary>A straight line from (0, 0) to (1, 1).</summary>
    public static ValueCurve Linear(float fromTime = 0, float fromValue = 0, float toTime = 1, float toValue = 1)
    {
        var slope = toTime == fromTime ? 0 : (toValue - fromValue) / (toTime - fromTime);
        return new ValueCurve(new Keyframe(fromTime, fromValue, slope, slope), new Keyframe(toTime, toValue, slope, slope));
    }

    /// <summary>Smooth start and end with flat tangents.</summary>
    public static ValueCurve EaseInOut(float fromTime = 0, float fromValue = 0, float toTime = 1, float toValue = 1) =>
        new(new Keyframe(fromTime, fromValue), new Keyframe(toTime, toValue));

    /// <summary>A constant value.</summary>
    public static ValueCurve Constant(float value) => new(new Keyframe(0, value));

    public float Evaluate(float time)
    {
        if (keys.Length == 0)
            return 0f;
        if (keys.Length == 1)
            return keys[0].Value;
        var first = keys[0].Time;
        var last = keys[^1].Time;
        var span = last - first;
        if (time < first)
            time = Wrap(time, first, span, PreWrap);
        else if (time > last)
            time = Wrap(time, first, span, PostWrap);
        // Clamp leaves the time out of range; these two checks turn it into an end key's value.
        if (time <= first)
            return keys[0].Value;
        if (time >= last)
            return keys[^1].Value;
        var i = 0;
        // Stopping at Length - 2 keeps keys[i + 1] valid.
        while (i < keys.Length - 2 && time >= keys[i + 1].Time)
            i++;
        var a = keys[i];
        var b = keys[i + 1];
        var dt = b.Time - a.Time;
        if (dt <= 0f)
            return b.Value;
        var t = (time - a.Time) / dt;
        var t2 = t * t;
        var t3 = t2 * t;
        var h00 = 2 * t3 - 3 * t2 + 1;
        var h10 = t3 - 2 * t2 + t;
        var h01 = -2 * t3 + 3 * t2;
        var h11 = t3 - t2;
        // Tangents are slopes per unit of time, so dt scales them to the 0..1 segment; halfway,
        // the four weights are 0.5, 0.125, 0.5 and -0.125.
        return h00 * a.Value + h10 * dt * a.OutTangent + h01 * b.Value + h11 * dt * b.InTangent;
    }

    private static float Wrap(float time, float first, float span, WrapMode mode)
    {
        if (span <= 0f || mode == WrapMode.Clamp)
            return time;
        var offset = time - first;
        switch (mode)
        {
            case WrapMode.Loop:
                // The remainder keeps the offset's sign: with keys from 0 to 1, -0.25 stays -0.25
                // and then becomes 0.75.
                var looped = offset % span;
                if (looped < 0)
                    looped += span;
                return first + looped;
            default:
                // One cycle runs there and back: over a span of 1, an offset of 1.25 folds to
                // 0.75.
                var cycle = offset % (2 * span);
                if (cycle < 0)
                    cycle += 2 * span;
                return first + (cycle <= span ? cycle : 2 * span - cycle);
        }
    }
}
