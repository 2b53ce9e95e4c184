using System.Numerics;
using Starhelm.Engine.Scenes;
using Starhelm.Engine.Ui;

namespace Starhelm.Table;

/// <summary>Spaces the active children of a row evenly about its centre, so a hidden gauge leaves no gap.</summary>
public sealed class CenteredRow : Component, IRectLayout
{
    public float spacing = 230f;

    public void OnRectLaidOut(RectTransform rect)
    {
        var children = SceneObject.Children;
        var shown = 0;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i].ActiveSelf && !children[i].IsDestroyed)
                shown++;
        }
        var index = 0;
        for (var i = 0; i < children.Count; i++)
        {
            if (!children[i].ActiveSelf || children[i].IsDestroyed || children[i].Transform is not RectTransform child)
                continue;
            child.AnchoredPosition = new Vector2((index - (shown - 1) / 2f) * spacing, child.AnchoredPosition.Y);
            index++;
        }
    }
}
