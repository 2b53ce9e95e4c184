using System.Numerics;

namespace Starhelm.Engine.Ui;

/// <summary>
/// How the portrait canvas (1080×1920 reference units) sits in a window: scaled as large as it fits whole and
/// centred, bars on the two sides that are left over (letterbox). Screen pixels have their origin at the top
/// left with y down; canvas units at the bottom left with y up.
/// </summary>
public readonly record struct CanvasFit(float Scale, Vector2 Offset, Vector2 ScreenSize, Vector2 CanvasSize)
{
    public static CanvasFit Letterbox(Vector2 screenSize, Vector2 canvasSize)
    {
        if (screenSize.X <= 0 || screenSize.Y <= 0 || canvasSize.X <= 0 || canvasSize.Y <= 0)
            return new CanvasFit(1f, Vector2.Zero, screenSize, canvasSize);
        var scale = MathF.Min(screenSize.X / canvasSize.X, screenSize.Y / canvasSize.Y);
        var offset = (screenSize - canvasSize * scale) / 2f;
        return new CanvasFit(scale, offset, screenSize, canvasSize);
    }

    public static CanvasFit Of(Engine engine) => Letterbox(engine.ScreenSize, engine.CanvasSize);

    /// <summary>The canvas area in screen pixels (top-left corner and size).</summary>
    public RectF ScreenArea => new(Offset, CanvasSize * Scale);

    /// <summary>
    /// Where drawing may reach, in screen pixels: the canvas, and on a window at least
    /// <paramref name="tallBandsFrom"/> times as tall as wide also the bands above and below it, which a tall-screen
    /// layout fills on purpose (0: never). The bars beside the canvas always stay clear.
    /// </summary>
    public RectF DrawArea(float tallBandsFrom)
    {
        var area = ScreenArea;
        if (tallBandsFrom > 0f && ScreenSize.Y >= ScreenSize.X * tallBandsFrom)
            return new RectF(area.Min.X, 0f, area.Width, ScreenSize.Y);
        return area;
    }

    public Vector2 CanvasToScreen(Vector2 canvas) =>
        new(Offset.X + canvas.X * Scale, Offset.Y + (CanvasSize.Y - canvas.Y) * Scale);

    public Vector2 ScreenToCanvas(Vector2 screen) =>
        new((screen.X - Offset.X) / Scale, CanvasSize.Y - (screen.Y - Offset.Y) / Scale);

    /// <summary>A viewport point (x 0..1 left to right, y 0..1 bottom to top of the window) on the canvas.</summary>
    public Vector2 ViewportToCanvas(Vector2 viewport) =>
        ScreenToCanvas(new Vector2(viewport.X * ScreenSize.X, (1f - viewport.Y) * ScreenSize.Y));

    public Vector2 CanvasToViewport(Vector2 canvas)
    {
        var s = CanvasToScreen(canvas);
        return new Vector2(s.X / ScreenSize.X, 1f - s.Y / ScreenSize.Y);
    }

    /// <summary>The canvas-to-screen transform as a matrix (for the renderer).</summary>
    public Matrix3x2 CanvasToScreenMatrix =>
        Matrix3x2.CreateScale(Scale, -Scale) * Matrix3x2.CreateTranslation(Offset.X, Offset.Y + CanvasSize.Y * Scale);
}
