using Starhelm.Engine.Scenes;
using Starhelm.Engine.Ui;

namespace Starhelm.Timeline;

/// <summary>
/// Sits beside the strip's scroll view on the drag area and tells the timeline screen when the finger starts
/// and stops dragging; the scroll view on the same object moves the strip.
/// </summary>
public sealed class TimelineDragArea : Component, IBeginDragHandler, IEndDragHandler
{
    public TimelineScreen? screen;

    private bool dragging;

    public void OnBeginDrag(PointerEventData e)
    {
        // A drag area switched off by the last-years animation lets nothing through.
        if (screen == null || GetComponent<Image>() is { Enabled: false })
            return;
        dragging = true;
        screen.DragStarted();
    }

    public void OnEndDrag(PointerEventData e)
    {
        if (!dragging)
            return;
        dragging = false;
        screen?.DragEnded();
    }
}
