using System.Numerics;
using Starhelm.Engine.Scenes;
using Starhelm.Engine.Ui;

namespace Starhelm.App;

/// <summary>
/// A picture that tiles horizontally and scrolls by its texture offset: offset 1 moves it by one tile to the
/// left, as a repeating texture would. Two copies side by side cover the seam.
/// </summary>
public sealed class ScrollingLines : Component
{
    public Material material = new("StartScreenLines");
    public RectTransform? firstTile;
    public RectTransform? secondTile;

    public const string OffsetX = "_MainTexOffsetX";
    public const string OffsetY = "_MainTexOffsetY";

    public Vector2 TextureOffset
    {
        get => new(material.GetFloat(OffsetX), material.GetFloat(OffsetY));
        set
        {
            material.SetFloat(OffsetX, value.X);
            material.SetFloat(OffsetY, value.Y);
            PlaceTiles();
        }
    }

    private void PlaceTiles()
    {
        if (firstTile == null || secondTile == null)
            return;
        var width = firstTile.SizeDelta.X;
        var shift = material.GetFloat(OffsetX) % 1f;
        if (shift < 0f)
            shift += 1f;
        firstTile.AnchoredPosition = firstTile.AnchoredPosition with { X = -shift * width };
        secondTile.AnchoredPosition = secondTile.AnchoredPosition with { X = (1f - shift) * width };
    }
}
