namespace Starhelm.Localization;

/// <summary>The smallest text the game draws, on the 1080×1920 canvas.</summary>
public static class TextSizes
{
    /// <summary>
    /// 12 px em in the 540×960 window (canvas scale 0.5) with Noto Sans, whose em is 0.734 of the size the
    /// rasterizer is given: no label, caption or best-fit floor goes below it.
    /// </summary>
    public const float Minimum = 33f;

    /// <summary>At least <see cref="Minimum"/>.</summary>
    public static float AtLeastMinimum(float size) => MathF.Max(size, Minimum);
}
