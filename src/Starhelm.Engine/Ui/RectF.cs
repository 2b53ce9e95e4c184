/*
 * Derives the far corner, centre and hit test from the stored corner and size on each call.
 */
using System.Numerics;

namespace Starhelm.Engine.Ui;

/// <summary>An axis-aligned rectangle: its low corner and its size.</summary>
public readonly record struct RectF(Vector2 Min, Vector2 Size)
{
    public RectF(float x, float y, float width, float height)
        : this(new Vector2(x, y), new Vector2(width, height))
    {
    }

    public Vector2 Max => Min + Size;

    public Vector2 Center => Min + Size / 2f;

    public float Width => Size.X;

    public float Height => Size.Y;

    /// <summary>
    /// Edges count as inside, so a zero-size rectangle still contains its corner point; a negative
    /// size contains nothing.
    /// </summary>
    public bool Contains(Vector2 p) => p.X >= Min.X && p.Y >= Min.Y && p.X <= Min.X + Size.X && p.Y <= Min.Y + Size.Y;
}
