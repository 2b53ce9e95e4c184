using Starhelm.Engine.Maths;

namespace Starhelm.Table;

/// <summary>
/// The ease between a shown and a hidden position shared by the gauge hints and the answer labels
/// (t = 0 shown, t = 1 hidden), and where a slide resumes when it starts between the two.
/// </summary>
public static class ResumingSlide
{
    public const float SlideTime = 0.1f;

    /// <summary>shown + (hidden − shown)(3t² − 2t³), clamped to the ends outside 0..1.</summary>
    public static ValueCurve Build(float shown, float hidden) => ValueCurve.EaseInOut(0f, shown, 1f, hidden);

    /// <summary>How far out the element is, as a share of the way (not clamped).</summary>
    public static float Fraction(float current, float shown, float hidden) =>
        hidden == shown ? 0f : (current - shown) / (hidden - shown);

    /// <summary>Seconds into a slide out that starts from <paramref name="current"/>.</summary>
    public static float OutStart(float current, float shown, float hidden) => Fraction(current, shown, hidden) * SlideTime;

    /// <summary>Seconds into a slide in that starts from <paramref name="current"/>.</summary>
    public static float InStart(float current, float shown, float hidden) => (1f - Fraction(current, shown, hidden)) * SlideTime;
}
