/*
 * Checks the easing curves at known points, at both ends and where they overshoot, and the range
 * helpers of MathUtils.
 */
using Starhelm.Util;

namespace Starhelm.Tests.Util;

public class EasingsTests
{
    /// <summary>
    /// An undefined ease type such as 99 returns p unchanged. The exponential rows are stricter
    /// than the end check below: a bare 2^(10(p − 1)) gives about 0.00098 at 0, which passes 1e-3
    /// but not five decimals.
    /// </summary>
    [Theory]
    [InlineData(0.5f, EaseType.EaseOutBounce, 0.71875f)]
    [InlineData(1f, EaseType.EaseInBack, 1f)]
    [InlineData(0.25f, (EaseType)99, 0.25f)]
    [InlineData(0.5f, EaseType.EaseInOutQuadratic, 0.5f)]
    [InlineData(0.5f, EaseType.EaseInOutCubic, 0.5f)]
    [InlineData(0.5f, EaseType.EaseInOutSine, 0.5f)]
    [InlineData(0f, EaseType.EaseInExponential, 0f)]
    [InlineData(1f, EaseType.EaseOutExponential, 1f)]
    [InlineData(0.25f, EaseType.EaseInQuartic, 0.00390625f)]
    public void Known_values(float p, EaseType ease, float expected) =>
        Assert.Equal(expected, Easings.Interpolate(p, ease), 5);

    [Fact]
    public void Every_curve_starts_at_zero_and_ends_at_one()
    {
        foreach (var ease in Enum.GetValues<EaseType>())
        {
            Assert.True(MathF.Abs(Easings.Interpolate(0f, ease)) < 1e-3f, $"{ease} at 0");
            Assert.True(MathF.Abs(Easings.Interpolate(1f, ease) - 1f) < 1e-3f, $"{ease} at 1");
        }
        // Adding or removing an ease type fails here until the count is changed.
        Assert.Equal(31, Enum.GetValues<EaseType>().Length);
    }

    [Fact]
    public void Overshooting_curves_leave_the_unit_range_on_the_way()
    {
        Assert.Contains(Enumerable.Range(1, 99), i => Easings.Interpolate(i / 100f, EaseType.EaseOutElastic) > 1f);
        Assert.Contains(Enumerable.Range(1, 99), i => Easings.Interpolate(i / 100f, EaseType.EaseInBack) < 0f);
    }

    [Fact]
    public void Remap_and_inverse_lerp()
    {
        Assert.Equal(15f, MathUtils.Remap(0.5f, 0f, 1f, 10f, 20f));
        Assert.Equal(30f, MathUtils.Remap(2f, 0f, 1f, 10f, 20f)); // no clamping
        // The point is projected onto the line, so its sideways 5 does not count: (1 · 2 + 5 · 0)
        // / 4 = 0.5.
        Assert.Equal(0.5f, MathUtils.InverseLerp(new System.Numerics.Vector2(0, 0), new System.Numerics.Vector2(2, 0), new System.Numerics.Vector2(1, 5)));
        // Unlike Remap, this clamps: 3 along a line of length 1 gives 1.
        Assert.Equal(1f, MathUtils.InverseLerp(System.Numerics.Vector3.Zero, System.Numerics.Vector3.UnitX, new System.Numerics.Vector3(3, 0, 0)));
    }
}
