using System.Numerics;
using Starhelm.Engine.Scenes;

namespace Starhelm.Engine.Ui;

/// <summary>
/// The few ways builder code lays out interface objects: a child placed at an anchor point of its parent with
/// a fixed size, a child stretched over its parent with margins, and the layout rectangle of an object.
/// </summary>
public static class RectTransformLayout
{
    /// <summary>The centre of a rectangle, as an anchor or a pivot.</summary>
    public static Vector2 Centre => new(0.5f, 0.5f);

    /// <summary>The object's layout rectangle; it must have been made with one.</summary>
    public static RectTransform RectTransform(this SceneObject sceneObject) => (RectTransform)sceneObject.Transform;

    /// <summary>
    /// A new child of <paramref name="size"/> whose pivot sits <paramref name="position"/> away from the
    /// <paramref name="anchor"/> point of the parent; the pivot is the anchor itself unless given.
    /// </summary>
    public static SceneObject AddPlacedChild(this SceneObject parent, string name, Vector2 anchor, Vector2 size, Vector2 position,
        Vector2? pivot = null)
    {
        var child = new SceneObject(name, parent, rectTransform: true);
        child.RectTransform().Place(anchor, size, position, pivot);
        return child;
    }

    /// <summary>A new child stretched over the whole parent, inside margins (left, bottom, right, top).</summary>
    public static SceneObject AddStretchedChild(this SceneObject parent, string name, float left = 0, float bottom = 0, float right = 0,
        float top = 0)
    {
        var child = new SceneObject(name, parent, rectTransform: true);
        child.RectTransform().Stretch(left, bottom, right, top);
        return child;
    }

    /// <summary>Anchors the rectangle between two points of its parent, about <paramref name="pivot"/>, with no size beyond them.</summary>
    public static void SetAnchors(this RectTransform rect, Vector2 min, Vector2 max, Vector2 pivot)
    {
        rect.AnchorMin = min;
        rect.AnchorMax = max;
        rect.Pivot = pivot;
        rect.SizeDelta = Vector2.Zero;
    }
}
