using System.Numerics;
using Starhelm.Engine.Rendering;

namespace Starhelm.Engine.Ui;

/// <summary>
/// A picture (or a plain colour without one) in its rect. Filled images show a part of themselves: a
/// horizontal or vertical slice from one edge, or a radial sweep. A material with a "_Radius" blurs what is
/// behind the image before the image is drawn over it (the backdrop of a popup).
/// </summary>
public sealed class Image : Graphic
{
    private float fillAmount = 1f;

    public Sprite? Sprite { get; set; }

    public ImageType Type { get; set; }

    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top. Radial: 0 bottom, 1 right, 2 top, 3 left.</summary>
    public int FillOrigin { get; set; }

    public bool FillClockwise { get; set; } = true;

    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Keeps the picture's proportions inside the rect (centred) instead of stretching it.</summary>
    public bool PreserveAspect { get; set; }

    public Material? Material { get; set; }

    /// <summary>Sliced images: the border of the picture that does not stretch, in picture units (left, bottom, right, top).</summary>
    public Vector4 Border { get; set; }

    /// <summary>Sliced images: canvas units per picture unit of the border.</summary>
    public float BorderScale { get; set; } = 1f;

    /// <summary>Draws nothing while there is no sprite (a picture whose asset is missing) instead of a plain colour.</summary>
    public bool HideWithoutSprite { get; set; }

    /// <summary>The matrix and picture part of the quad this image draws (layout must have run).</summary>
    public (Matrix3x2 Matrix, Vector4 Uv) Quad(RectTransform rt)
    {
        var rect = rt.Rect;
        if (PreserveAspect && Sprite is { Width: > 0, Height: > 0 } s)
        {
            var aspect = s.Width / s.Height;
            var size = rect.Size;
            var fitted = size.X / size.Y > aspect ? new Vector2(size.Y * aspect, size.Y) : new Vector2(size.X, size.X / aspect);
            rect = new RectF(rect.Center - fitted / 2f, fitted);
        }
        var uv = new Vector4(0, 0, 1, 1);
        if (Type == ImageType.Filled)
        {
            var f = fillAmount;
            if (FillMethod == FillMethod.Horizontal)
            {
                var from = FillOrigin == 1 ? 1f - f : 0f;
                rect = new RectF(rect.Min.X + rect.Width * from, rect.Min.Y, rect.Width * f, rect.Height);
                uv = new Vector4(from, 0, from + f, 1);
            }
            else if (FillMethod == FillMethod.Vertical)
            {
                var from = FillOrigin == 1 ? 1f - f : 0f;
                rect = new RectF(rect.Min.X, rect.Min.Y + rect.Height * from, rect.Width, rect.Height * f);
                uv = new Vector4(0, from, 1, from + f);
            }
        }
        var matrix = Matrix3x2.CreateScale(rect.Size) * Matrix3x2.CreateTranslation(rect.Min) * rt.WorldMatrix;
        return (matrix, uv);
    }

    protected override void OnDrawHidden(DrawList list, RectTransform rect)
    {
        if (Sprite != null && Type != ImageType.Sliced)
            list.AddUpcoming(Quad(rect).Matrix, rect.Size, Sprite);
    }

    protected override void OnDraw(DrawList list, RectTransform rt, Color color)
    {
        var blur = Material?.GetFloat(Material.BlurRadius) ?? 0f;
        if (blur > 0f)
        {
            ref var b = ref list.Add(DrawKind.Blur);
            b.Matrix = rt.UnitToWorld;
            b.Size = rt.Size;
            b.BlurRadius = blur;
            b.Color = Color.Clear;
        }
        if ((Type == ImageType.Filled && fillAmount <= 0f) || (HideWithoutSprite && Sprite == null))
            return;
        if (Type == ImageType.Sliced && Sprite is { Width: > 0, Height: > 0 } sliced && Border != Vector4.Zero)
        {
            DrawSliced(list, rt, color, sliced);
            return;
        }
        var (matrix, uv) = Quad(rt);
        ref var c = ref list.Add(DrawKind.Quad);
        c.Matrix = matrix;
        c.Size = rt.Size;
        c.Sprite = Sprite;
        c.Color = color;
        c.Uv = uv;
        c.FlipX = Face == FaceVisibility.BackOnly;
        c.Tag = SceneObject.Name;
        if (Type == ImageType.Filled && FillMethod == FillMethod.Radial360)
        {
            c.FillMethod = FillMethod.Radial360;
            c.Fill = fillAmount;
            c.FillOrigin = FillOrigin;
            c.FillClockwise = FillClockwise;
        }
    }

    private void DrawSliced(DrawList list, RectTransform rt, Color color, Sprite sprite)
    {
        var rect = rt.Rect;
        var left = Border.X * BorderScale;
        var bottom = Border.Y * BorderScale;
        var right = Border.Z * BorderScale;
        var top = Border.W * BorderScale;
        // A rect smaller than its borders shrinks them evenly rather than folding them over.
        var shrinkX = left + right > rect.Width && left + right > 0 ? rect.Width / (left + right) : 1f;
        var shrinkY = bottom + top > rect.Height && bottom + top > 0 ? rect.Height / (bottom + top) : 1f;
        Span<float> xs = [rect.Min.X, rect.Min.X + left * shrinkX, rect.Max.X - right * shrinkX, rect.Max.X];
        Span<float> ys = [rect.Min.Y, rect.Min.Y + bottom * shrinkY, rect.Max.Y - top * shrinkY, rect.Max.Y];
        Span<float> us = [0f, Border.X / sprite.Width, 1f - Border.Z / sprite.Width, 1f];
        Span<float> vs = [0f, Border.Y / sprite.Height, 1f - Border.W / sprite.Height, 1f];
        for (var row = 0; row < 3; row++)
        {
            for (var col = 0; col < 3; col++)
            {
                var w = xs[col + 1] - xs[col];
                var h = ys[row + 1] - ys[row];
                if (w <= 0f || h <= 0f)
                    continue;
                ref var c = ref list.Add(DrawKind.Quad);
                c.Matrix = Matrix3x2.CreateScale(w, h) * Matrix3x2.CreateTranslation(xs[col], ys[row]) * rt.WorldMatrix;
                c.Size = new Vector2(w, h);
                c.Sprite = sprite;
                c.Color = color;
                c.Uv = new Vector4(us[col], vs[row], us[col + 1], vs[row + 1]);
                c.Tag = SceneObject.Name;
            }
        }
    }
}
