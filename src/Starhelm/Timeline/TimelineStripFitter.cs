using System.Numerics;
using Starhelm.Engine.Scenes;
using Starhelm.Engine.Ui;

namespace Starhelm.Timeline;

/// <summary>
/// Sizes the strip inside its viewport for every cell of the timeline, so that strip x 0 puts the left edge of
/// the first cell under the centre mark and the scroll view's own limits are the first and the last cell
/// centred: each end gets padding of half the view less half a cell. Only the cells in view exist; each layout
/// pass gives them to the cells at the strip's x before the grid places them.
/// </summary>
public sealed class TimelineStripFitter : Component, IRectLayout
{
    public GridLayout? strip;
    public TimelineScreen? screen;

    public void OnRectLaidOut(RectTransform rect)
    {
        if (strip?.Transform is not RectTransform content)
            return;
        var cell = strip.CellSize.X;
        var padding = MathF.Max(0f, rect.Size.X / 2f - cell / 2f);
        var count = screen?.ElementsNumber ?? 0;
        var first = screen?.FollowStrip(rect.Size.X) ?? 0;
        var width = count * cell + 2f * padding;
        // The grid places the live cells one after another: its left padding stands for the cells before them.
        strip.Padding = new Vector4(padding + first * cell, 0f, padding, 0f);
        content.AnchorMin = new Vector2(0.5f, 0.5f);
        content.AnchorMax = new Vector2(0.5f, 0.5f);
        content.SizeDelta = new Vector2(width, strip.CellSize.Y);
        content.Pivot = new Vector2(width > 0f ? padding / width : 0f, 0.5f);
    }
}
