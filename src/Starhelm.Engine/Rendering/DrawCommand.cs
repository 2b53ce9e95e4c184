using System.Numerics;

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
}
