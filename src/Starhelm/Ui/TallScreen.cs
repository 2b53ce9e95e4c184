using System.Numerics;
using Starhelm.Engine.Scenes;

namespace Starhelm.Ui;

/// <summary>
/// Short hands for builders to give an element its tall-screen correction, e.g. <c>gauges.OffsetOnTall(0, 90)</c>.
/// Add them after the element is placed: a correction applies to the values it finds. On a tall window the
/// canvas keeps its 1080×1920 shape with bands left over above and below (at 2:1 at least 120 units each), so
/// these values move and grow things into those bands.
/// </summary>
public static class TallScreen
{
    /// <summary>The canvas units available above and below the canvas on the least tall of the tall screens (2:1).</summary>
    public const float MinimumBand = 120f;

    /// <summary>A full-canvas picture scaled by this covers the window up to 20:9 (its sides are cut instead).</summary>
    public const float FullBleedScale = 1.25f;

    /// <summary>Added to the height of a full-canvas plain fill, it covers the window up to almost 3:1.</summary>
    public const float FullBleedGrowth = 1200f;

    public static IPhoneXOffsetter OffsetOnTall(this SceneObject o, float x, float y) =>
        o.AddComponent<IPhoneXOffsetter>(a => a.offset = new Vector3(x, y, 0f));

    public static IPhoneXScaler ScaleOnTall(this SceneObject o, float scale) =>
        o.AddComponent<IPhoneXScaler>(a => a.targetScale = new Vector3(scale, scale, 1f));

    /// <summary>A full-canvas plain fill (a backdrop, a dimmer) reaches the top and bottom of a tall window.</summary>
    public static IPhoneXSizeSetter BleedOnTall(this SceneObject o) => o.GrowOnTall(0f, FullBleedGrowth);

    public static IPhoneXSizeSetter GrowOnTall(this SceneObject o, float width, float height) =>
        o.AddComponent<IPhoneXSizeSetter>(a => a.sizeIncrease = new Vector2(width, height));
}
