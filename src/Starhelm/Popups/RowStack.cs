using Starhelm.Engine.Scenes;
using Starhelm.Engine.Ui;

namespace Starhelm.Popups;

/// <summary>
/// Stacks the active children of its object from the top down with a gap between them and makes the object as
/// tall as the stack, so a hidden row closes up and a list that scrolls knows its length.
/// </summary>
public sealed class RowStack : Component
{
    public float gap = 16f;

    protected override void Update()
    {
        if (Transform is not RectTransform own)
            return;
        var y = 0f;
        var first = true;
        var children = SceneObject.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.ActiveSelf || child.Transform is not RectTransform rect)
                continue;
            if (!first)
                y += gap;
            first = false;
            var at = rect.AnchoredPosition with { Y = -y };
            if (rect.AnchoredPosition != at)
                rect.AnchoredPosition = at;
            y += rect.SizeDelta.Y;
        }
        if (MathF.Abs(own.SizeDelta.Y - y) > 0.5f)
            own.SizeDelta = own.SizeDelta with { Y = y };
    }
}
