using System.Numerics;
using Starhelm.Engine.Rendering;
using Starhelm.Engine.Scenes;

namespace Starhelm.Engine.Ui;

/// <summary>
/// Something drawn in a rect: a colour, whether it catches the pointer, and which face of a turning element it
/// belongs to. Its drawn colour is multiplied by the opacity of the content groups above it.
/// </summary>
public abstract class Graphic : Component, IDrawable
{
    public Color Color { get; set; } = Color.White;

    /// <summary>A second colour multiplied in, set by the control that owns the graphic (a button's state tint).</summary>
    public Color Tint { get; set; } = Color.White;

    /// <summary>Takes part in hit testing (a decoration that should not catch clicks turns this off).</summary>
    public bool RaycastTarget { get; set; } = true;

    public FaceVisibility Face { get; set; }

    public RectTransform? RectTransform => Transform as RectTransform;

    /// <summary>Shown at this moment given its face and the turn of the element.</summary>
    public bool FaceShown
    {
        get
        {
            if (Face == FaceVisibility.Both)
                return true;
            return Transform.ShowsBack == (Face == FaceVisibility.BackOnly);
        }
    }

    public void Draw(DrawList list)
    {
        if (RectTransform is not { } rt)
            return;
        var color = Color * Tint;
        color = color with { A = color.A * ContentGroup.AlphaOf(SceneObject) };
        if (!FaceShown || color.A <= 0f)
        {
            OnDrawHidden(list, rt);
            return;
        }
        OnDraw(list, rt, color);
    }

    protected abstract void OnDraw(DrawList list, RectTransform rect, Color color);

    /// <summary>Placed but not shown this frame: a picture may note itself as upcoming.</summary>
    protected virtual void OnDrawHidden(DrawList list, RectTransform rect)
    {
    }

    /// <summary>True when the canvas point falls on this graphic.</summary>
    public virtual bool HitTest(Vector2 canvasPoint) => RectTransform is { } rt && FaceShown && rt.Contains(canvasPoint);
}
