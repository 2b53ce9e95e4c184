using System.Numerics;
using Starhelm.Engine.Scenes;

namespace Starhelm.Engine.Ui;

/// <summary>
/// A layout rectangle placed against its parent's rectangle: anchors (0..1 of the parent), a pivot (0..1 of
/// itself), the pivot's offset from the anchor point and the size beyond what the anchors span. A root rect
/// is placed against the canvas (1080×1920 reference units, origin bottom-left, y up).
/// </summary>
public sealed class RectTransform : Transform
{
    public RectTransform(SceneObject owner)
        : base(owner)
    {
    }

    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>The pivot's offset from the point the anchors give it.</summary>
    public Vector2 AnchoredPosition { get; set; }

    /// <summary>Size added to the span of the anchors (the whole size when both anchors are equal).</summary>
    public Vector2 SizeDelta { get; set; } = new(100, 100);

    /// <summary>The rectangle in its own space, relative to the pivot (computed by the layout pass).</summary>
    public RectF Rect { get; private set; }

    /// <summary>Its size after layout.</summary>
    public Vector2 Size => Rect.Size;

    /// <summary>Stretches over the whole parent, with margins (left, bottom, right, top).</summary>
    public void Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = new Vector2(-(left + right), -(bottom + top));
        AnchoredPosition = new Vector2((left - right) / 2f, (bottom - top) / 2f);
    }

    /// <summary>Fixed size at an anchor point of the parent.</summary>
    public void Place(Vector2 anchor, Vector2 size, Vector2 position, Vector2? pivot = null)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = pivot ?? anchor;
        SizeDelta = size;
        AnchoredPosition = position;
    }

    public override void Layout(in Matrix3x2 parentMatrix)
    {
        var components = SceneObject.ComponentList;
        // Size controllers (a grid that fits its cells) settle this rect's size before it is placed.
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is ISizeController sizer && components[i].IsActiveAndEnabled)
                sizer.ControlSize(this);
        }
        var parentRect = ParentRect();
        var (rect, pivotPoint) = Place(parentRect);
        Rect = rect;
        WorldMatrix = LocalMatrix(pivotPoint) * parentMatrix;
        IsLaidOut = true;
        // Then what depends on the final rect: children placed by a layout group, text broken into lines.
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is IRectLayout layout && components[i].IsActiveAndEnabled)
                layout.OnRectLaidOut(this);
        }
        LayoutChildren();
    }

    private RectF ParentRect() =>
        SceneObject.Parent?.Transform is RectTransform p ? p.Rect : new RectF(Vector2.Zero, SceneObject.Engine.CanvasSize);

    private (RectF Rect, Vector2 PivotPoint) Place(RectF parentRect)
    {
        var anchorLow = parentRect.Min + AnchorMin * parentRect.Size;
        var anchorHigh = parentRect.Min + AnchorMax * parentRect.Size;
        var size = anchorHigh - anchorLow + SizeDelta;
        var pivotPoint = Vector2.Lerp(anchorLow, anchorHigh, Pivot) + AnchoredPosition + new Vector2(LocalPosition.X, LocalPosition.Y);
        return (new RectF(-Pivot * size, size), pivotPoint);
    }

    /// <summary>
    /// This rect in its parent's space from the current values (the parent's rect as last laid out), without
    /// waiting for the next layout pass; rotation and scale are left out. Scroll views measure content with it.
    /// </summary>
    public RectF RectInParentSpace()
    {
        var (rect, pivotPoint) = Place(ParentRect());
        var scale = new Vector2(LocalScale.X, LocalScale.Y);
        return new RectF(pivotPoint + rect.Min * scale, rect.Size * scale);
    }

    /// <summary>The size along each axis as the current values give it (the parent as last laid out).</summary>
    public Vector2 CurrentSize => Place(ParentRect()).Rect.Size;

    /// <summary>Sets the size whatever the anchors span.</summary>
    public void SetSize(Vector2 size)
    {
        var parentSize = ParentRect().Size;
        SizeDelta = size - (AnchorMax - AnchorMin) * parentSize;
    }

    /// <summary>The axis-aligned bounds of the four corners in canvas space.</summary>
    public RectF WorldBounds()
    {
        Span<Vector2> c = stackalloc Vector2[4];
        GetWorldCorners(c);
        var min = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
        var max = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
        return new RectF(min, max - min);
    }

    /// <summary>The four corners in canvas space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector2> corners)
    {
        var r = Rect;
        corners[0] = Vector2.Transform(r.Min, WorldMatrix);
        corners[1] = Vector2.Transform(new Vector2(r.Min.X, r.Max.Y), WorldMatrix);
        corners[2] = Vector2.Transform(r.Max, WorldMatrix);
        corners[3] = Vector2.Transform(new Vector2(r.Max.X, r.Min.Y), WorldMatrix);
    }

    /// <summary>Maps the unit square onto this rect in canvas space (what a quad of the draw list needs).</summary>
    public Matrix3x2 UnitToWorld => Matrix3x2.CreateScale(Rect.Size) * Matrix3x2.CreateTranslation(Rect.Min) * WorldMatrix;

    /// <summary>True when a canvas point falls inside the rect (rotation and scale included).</summary>
    public bool Contains(Vector2 canvasPoint)
    {
        if (!Matrix3x2.Invert(WorldMatrix, out var inverse))
            return false;
        var local = Vector2.Transform(canvasPoint, inverse);
        return Rect.Contains(local);
    }
}
