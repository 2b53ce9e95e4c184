using Starhelm.Engine.Scenes;
using Starhelm.Engine.Ui;

namespace Starhelm.Desktop.Gallery;

/// <summary>Reports the end of each drag of the gallery's scroll view and where its inertia brought it to rest.</summary>
public sealed class GalleryScrollReporter : Component, IEndDragHandler
{
    private bool moving;

    public GalleryController? Controller { get; set; }

    public void OnEndDrag(PointerEventData e)
    {
        if (GetComponent<ScrollView>() is not { } scroll)
            return;
        Controller?.ScrollDragEnded(scroll.VerticalNormalizedPosition, scroll.Velocity);
        moving = true;
    }

    protected override void Update()
    {
        if (!moving || GetComponent<ScrollView>() is not { } scroll || scroll.IsDragging)
            return;
        if (scroll.Velocity == System.Numerics.Vector2.Zero)
        {
            moving = false;
            Controller?.ScrollSettled(scroll.VerticalNormalizedPosition);
        }
    }
}
