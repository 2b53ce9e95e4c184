using System.Globalization;
using Starhelm.Engine.Rendering;
using Starhelm.Engine.Scenes;
using Starhelm.Engine.Ui;

namespace Starhelm.Timeline;

/// <summary>
/// The strip's cell objects: only the cells in view and a few either side exist, and as the strip moves they
/// take on the cells coming into view. What each cell shows comes from its entry and the reveal, so a cell
/// object can draw any cell.
/// </summary>
public partial class TimelineScreen
{
    /// <summary>The width of the strip's view, as laid out or, before the first layout, as it will be.</summary>
    private float ViewWidth
    {
        get
        {
            if (scrollRect?.Viewport is not { } view)
                return 0f;
            return view.Rect.Width > 0f ? view.Rect.Width : view.CurrentSize.X;
        }
    }

    private int LiveCellCount(float viewWidth)
    {
        if (templateSize <= 0f)
            return 0;
        var inView = (int)MathF.Ceiling(MathF.Max(0f, viewWidth) / templateSize) + 1;
        return Math.Min(inView + 2 * CellMargin, MaxLiveCells);
    }

    private bool IsLiveCell(SceneObject child)
    {
        foreach (var cell in liveCells)
        {
            if (cell.SceneObject == child)
                return true;
        }
        return false;
    }

    /// <summary>Makes the cell objects a strip of this length needs in a view of this width (never fewer than there are).</summary>
    private void MakeLiveCells()
    {
        var template = timelineEventTemplate!;
        var needed = Math.Min(elementsNumber, LiveCellCount(ViewWidth));
        while (liveCells.Count < needed)
        {
            var cellObject = new SceneObject("Cell_" + liveCells.Count.ToString(CultureInfo.InvariantCulture), timelineParent!.SceneObject,
                rectTransform: true);
            liveCells.Add(cellObject.AddComponent<Image>(i =>
            {
                i.Color = template.Color;
                i.RaycastTarget = template.RaycastTarget;
                i.PreserveAspect = template.PreserveAspect;
                i.Type = template.Type;
            }));
            liveCellsStale = true;
        }
    }

    /// <summary>
    /// Gives the cell objects to the cells in view at the strip's x (a few either side) and returns the first
    /// of them. The strip's fitter calls it in every layout pass, before the cells are placed.
    /// </summary>
    internal int FollowStrip(float viewWidth)
    {
        var live = Math.Min(Math.Min(elementsNumber, LiveCellCount(viewWidth)), liveCells.Count);
        // Strip x 0 puts the first cell's left edge under the centre of the view.
        var leftInView = Math.Floor((-(double)StripX - viewWidth / 2.0) / Math.Max(templateSize, 1f));
        var first = (int)Math.Clamp(leftInView - CellMargin, 0, Math.Max(0, elementsNumber - live));
        if (first == firstLiveCell && live == shownLiveCells && !liveCellsStale)
            return first;
        firstLiveCell = first;
        shownLiveCells = live;
        liveCellsStale = false;
        for (var k = 0; k < liveCells.Count; k++)
        {
            var shown = k < live;
            if (liveCells[k].SceneObject.ActiveSelf != shown)
                liveCells[k].SceneObject.SetActive(shown);
            if (shown)
                DrawCell(liveCells[k], first + k);
        }
        return first;
    }

    private void DrawCell(Image cell, int index)
    {
        cell.Sprite = LineSpriteFor(events[index]);
        if (index < filledFrom)
        {
            cell.Type = timelineEventTemplate!.Type;
            cell.FillAmount = 1f;
            return;
        }
        cell.Type = ImageType.Filled;
        cell.FillMethod = FillMethod.Horizontal;
        cell.FillOrigin = 0;
        cell.FillAmount = index < revealing ? 1f : index == revealing ? revealFill : 0f;
    }
}
