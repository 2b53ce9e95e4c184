using System.Numerics;
using Starhelm.Engine.Scenes;
using Starhelm.Engine.Ui;

namespace Starhelm.Timeline;

/// <summary>
/// Sizes the strip inside its viewport so that strip x 0 puts the left edge of the first cell under the centre
/// mark, and so the scroll view's own limits are the first and the last cell centred: each end gets padding of
/// half the view less half a cell.
/// </summary>
public sealed class TimelineStripFitter : Component, IRectLayout
{
    public GridLayout? strip;

    public void OnRectLaidOut(RectTransform rect)
    {
        if (strip?.Transform is not RectTransform content)
            return;
        var cell = strip.CellSize.X;
        var padding = MathF.Max(0f, rect.Size.X / 2f - cell / 2f);
        var count = 0;
        foreach (var child in strip.SceneObject.Children)
        {
            if (child.ActiveSelf && !child.IsDestroyed)
                count++;
        }
        var width = count * cell + 2f * padding;
        strip.Padding = new Vector4(padding, 0f, padding, 0f);
        content.AnchorMin = new Vector2(0.5f, 0.5f);
        content.AnchorMax = new Vector2(0.5f, 0.5f);
        content.SizeDelta = new Vector2(width, strip.CellSize.Y);
        content.Pivot = new Vector2(width > 0f ? padding / width : 0f, 0.5f);
    }
}
