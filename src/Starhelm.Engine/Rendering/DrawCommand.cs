using System.Numerics;
using Starhelm.Engine.Ui;

namespace Starhelm.Engine.Rendering;

public enum DrawKind
{
    Quad = 0,
    Text = 1,
    PushClip = 2,
    PopClip = 3,
    Blur = 4,
}

/// <summary>
/// One entry of the draw list. A quad maps the unit square (0..1 in both axes, y up) through
/// <see cref="Matrix"/> onto the canvas; a text run is laid out in a box of <see cref="Size"/> at that matrix.
/// A text run carries its <see cref="TextLayout"/> in <see cref="Payload"/>; a blur blurs everything drawn before
/// it inside the quad and then draws the quad's colour over it.
/// Canvas units: 1080×1920 reference pixels, origin bottom-left, y up.
/// </summary>
public struct DrawCommand
{
    public DrawKind Kind;
    public Matrix3x2 Matrix;
    public Vector2 Size;
    public Color Color;
    public Sprite? Sprite;

    /// <summary>The source part of the sprite, in 0..1 units (fills and slices).</summary>
    public Vector4 Uv;
    public bool FlipX;
    public object? Payload;
    public string? Tag;

    /// <summary>Radial fills: how much of the quad shows (0..1); 1 for everything else.</summary>
    public float Fill;

    /// <summary>Text: draw only the glyphs of the first this many characters of the laid-out text; 0 draws them all.</summary>
    public int VisibleTextLength;
    public FillMethod FillMethod;

    /// <summary>Where a radial fill starts: 0 bottom, 1 right, 2 top, 3 left.</summary>
    public int FillOrigin;
    public bool FillClockwise;

    /// <summary>A clip region pushed by <see cref="DrawKind.PushClip"/>, in canvas units.</summary>
    public RectF Clip;

    /// <summary>Backdrop blur radius of a <see cref="DrawKind.Blur"/> entry (0 = none).</summary>
    public float BlurRadius;
}
