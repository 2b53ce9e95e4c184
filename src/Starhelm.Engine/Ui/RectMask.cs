using Starhelm.Engine.Rendering;
using Starhelm.Engine.Scenes;

namespace Starhelm.Engine.Ui;

/// <summary>Clips what its children draw to its rect, and the pointer too: a scroll view's viewport.</summary>
public sealed class RectMask : Component, IDrawable, IDrawAfterChildren
{
    public RectF ClipRect => Transform is RectTransform rt ? rt.WorldBounds() : default;

    public void Draw(DrawList list)
    {
        ref var c = ref list.Add(DrawKind.PushClip);
        c.Clip = ClipRect;
    }

    public void DrawAfterChildren(DrawList list) => list.Add(DrawKind.PopClip);

    /// <summary>False when a mask over <paramref name="obj"/> (its own included) hides <paramref name="canvasPoint"/>.</summary>
    public static bool PointVisible(SceneObject obj, System.Numerics.Vector2 canvasPoint)
    {
        for (var o = obj; o != null; o = o.Parent)
        {
            var components = o.ComponentList;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is RectMask m && m.IsActiveAndEnabled && !m.ClipRect.Contains(canvasPoint))
                    return false;
            }
        }
        return true;
    }
}
