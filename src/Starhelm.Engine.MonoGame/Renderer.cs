using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Starhelm.Engine.Rendering;
using Starhelm.Engine.Ui;
using SColor = Starhelm.Engine.Rendering.Color;
using SMatrix = System.Numerics.Matrix3x2;
using SVector2 = System.Numerics.Vector2;
using XColor = Microsoft.Xna.Framework.Color;

namespace Starhelm.Engine.MonoGame;

/// <summary>
/// Draws the engine's draw list: quads (with fills, flips and any affine transform), text runs glyph by glyph
/// at the positions the engine's layout gave them, clip regions as scissor rectangles, and backdrop blurs made
/// from downsampled copies of what was drawn so far. Everything goes into one render target the size of the
/// window, which is then shown and from which screenshots are read.
/// </summary>
internal sealed class Renderer : IDisposable
{
    private readonly GraphicsDevice device;
    private readonly QuadBatch batch;
    private readonly SpriteBatch spriteBatch;
    private readonly FontLibrary fonts;
    private readonly SpriteTextures textures;
    private readonly List<Rectangle> clips = [];
    private readonly RenderTarget2D?[] blurLevels = new RenderTarget2D?[6];
    // Adds premultiplied colours as they are (the stock additive state multiplies by alpha once more).
    private readonly BlendState sum = new()
    {
        ColorSourceBlend = Blend.One,
        AlphaSourceBlend = Blend.One,
        ColorDestinationBlend = Blend.One,
        AlphaDestinationBlend = Blend.One,
    };

    private readonly RasterizerState blurScissor = new() { CullMode = CullMode.None, ScissorTestEnable = true };
    private RenderTarget2D? blurScratch;
    private RenderTarget2D? target;
    private SMatrix canvasToScreen;
    private float canvasScale = 1f;
    private long drawnFrames;
    private long blurFrame = -2;
    private float lastBlurRadius = -1f;

    public Renderer(GraphicsDevice device, FontLibrary fonts)
    {
        this.device = device;
        this.fonts = fonts;
        batch = new QuadBatch(device);
        spriteBatch = new SpriteBatch(device);
        textures = new SpriteTextures(device);
    }

    /// <summary>The colour of the bars around the canvas.</summary>
    public XColor Background { get; set; } = new(8, 10, 14);

    /// <summary>What the last frame drew, the size of the window.</summary>
    public RenderTarget2D? Target => target;

    /// <summary>
    /// Draws a frame, nothing of it outside <paramref name="drawArea"/> (screen pixels; the whole window when
    /// null); <paramref name="firstFrame"/> says it is a scene's first, which waits until every picture it
    /// places (drawn or upcoming) is ready, so a scene never appears without its art.
    /// </summary>
    public void Draw(DrawList list, CanvasFit fit, RectF? drawArea = null, bool firstFrame = false)
    {
        var width = Math.Max(1, (int)fit.ScreenSize.X);
        var height = Math.Max(1, (int)fit.ScreenSize.Y);
        EnsureTarget(width, height);
        drawnFrames++;
        device.SetRenderTarget(target);
        device.Clear(Background);
        canvasScale = fit.Scale;
        canvasToScreen = SMatrix.CreateTranslation(-list.CameraOffset) * fit.CanvasToScreenMatrix;
        var commands = list.Commands;
        PreparePictures(commands, list.Upcoming, firstFrame);
        batch.Begin(width, height);
        clips.Clear();
        // The outermost clip: what a scene moves or scales past its canvas (doors sliding, stars drifting) stays off the bars.
        var window = new Rectangle(0, 0, width, height);
        clips.Add(drawArea is { } area ? Rectangle.Intersect(Pixels(area), window) : window);
        batch.SetClip(clips[0]);
        for (var i = 0; i < commands.Length; i++)
        {
            ref readonly var c = ref commands[i];
            switch (c.Kind)
            {
                case DrawKind.Quad:
                    DrawQuad(c);
                    break;
                case DrawKind.Text:
                    DrawText(c, firstFrame);
                    break;
                case DrawKind.PushClip:
                    PushClip(c.Clip);
                    break;
                case DrawKind.PopClip:
                    PopClip();
                    break;
                case DrawKind.Blur:
                    Blur(c, width, height);
                    break;
            }
        }
        batch.Flush();
        batch.SetClip(null);
        textures.Trim();
        device.SetRenderTarget(null);
    }

    /// <summary>Bytes of the sprites' textures and of the frame's own render targets.</summary>
    public long TextureBytes
    {
        get
        {
            long bytes = textures.TextureBytes;
            if (target != null)
                bytes += target.Width * (long)target.Height * 4;
            foreach (var level in blurLevels)
            {
                if (level != null)
                    bytes += level.Width * (long)level.Height * 4;
            }
            if (blurScratch != null)
                bytes += blurScratch.Width * (long)blurScratch.Height * 4;
            return bytes;
        }
    }

    /// <summary>Bytes of the glyph atlases the fonts have filled so far.</summary>
    public long GlyphAtlasBytes => fonts.GetFont(16f)?.FontSystem.Atlases.Sum(a => a.Width * (long)a.Height * 4) ?? 0;

    /// <summary>
    /// Starts rasterizing <paramref name="sprite"/> for drawing <paramref name="canvasSize"/> big on the canvas
    /// as the last frame fitted it to the window; the texture is kept until it is drawn.
    /// </summary>
    public void Prepare(Sprite sprite, SVector2 canvasSize) =>
        textures.Prepare(sprite, canvasSize.X * canvasScale, canvasSize.Y * canvasScale);

    /// <summary>Whether the sprite has a texture to draw (or is known to draw nothing).</summary>
    public bool HasTexture(Sprite sprite) => textures.HasTexture(sprite);

    /// <summary>Shows the last frame in the window.</summary>
    public void Present()
    {
        if (target == null)
            return;
        device.Clear(Background);
        spriteBatch.Begin(SpriteSortMode.Immediate, BlendState.Opaque, SamplerState.PointClamp, DepthStencilState.None, RasterizerState.CullNone);
        spriteBatch.Draw(target, Vector2.Zero, XColor.White);
        spriteBatch.End();
    }

    private void EnsureTarget(int width, int height)
    {
        if (target != null && target.Width == width && target.Height == height)
            return;
        target?.Dispose();
        target = new RenderTarget2D(device, width, height, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
        for (var i = 0; i < blurLevels.Length; i++)
        {
            blurLevels[i]?.Dispose();
            blurLevels[i] = null;
        }
        blurScratch?.Dispose();
        blurScratch = null;
    }

    private static XColor Premultiplied(SColor c)
    {
        var a = Math.Clamp(c.A, 0f, 1f);
        return new XColor(Math.Clamp(c.R, 0f, 1f) * a, Math.Clamp(c.G, 0f, 1f) * a, Math.Clamp(c.B, 0f, 1f) * a, a);
    }

    // Every picture the frame draws or places is started on the workers before drawing; what they finished is
    // uploaded. Drawn ones are queued before upcoming ones.
    private void PreparePictures(ReadOnlySpan<DrawCommand> commands, ReadOnlySpan<DrawCommand> upcoming, bool firstFrame)
    {
        textures.BeginFrame();
        WantAll(commands);
        WantAll(upcoming);
        textures.UploadFinished(waitForAll: firstFrame);
    }

    private void WantAll(ReadOnlySpan<DrawCommand> commands)
    {
        for (var i = 0; i < commands.Length; i++)
        {
            ref readonly var c = ref commands[i];
            if (c.Kind != DrawKind.Quad || c.Sprite == null)
                continue;
            var world = c.Matrix * canvasToScreen;
            var (pixelWidth, pixelHeight) = PixelSize(c, world);
            textures.Want(c.Sprite, pixelWidth, pixelHeight);
        }
    }

    // How many screen pixels the whole picture would cover, drawn as this quad.
    private static (float Width, float Height) PixelSize(in DrawCommand c, in SMatrix world)
    {
        var p00 = SVector2.Transform(SVector2.Zero, world);
        var p10 = SVector2.Transform(SVector2.UnitX, world);
        var p01 = SVector2.Transform(SVector2.UnitY, world);
        var uvWidth = MathF.Max(0.001f, MathF.Abs(c.Uv.Z - c.Uv.X));
        var uvHeight = MathF.Max(0.001f, MathF.Abs(c.Uv.W - c.Uv.Y));
        return ((p10 - p00).Length() / uvWidth, (p01 - p00).Length() / uvHeight);
    }

    private void DrawQuad(in DrawCommand c)
    {
        var world = c.Matrix * canvasToScreen;
        var p00 = SVector2.Transform(SVector2.Zero, world);
        var p10 = SVector2.Transform(SVector2.UnitX, world);
        var p11 = SVector2.Transform(SVector2.One, world);
        var p01 = SVector2.Transform(SVector2.UnitY, world);
        var texture = batch.White;
        if (c.Sprite != null)
        {
            var (pixelWidth, pixelHeight) = PixelSize(c, world);
            var found = textures.Get(c.Sprite, pixelWidth, pixelHeight);
            if (found == null)
                return;
            texture = found;
        }
        var color = Premultiplied(c.Color);
        if (c.FillMethod == FillMethod.Radial360)
        {
            DrawRadial(c, world, texture, color);
            return;
        }
        batch.AddQuad(texture, p00, p10, p11, p01,
            Uv(c, c.Uv.X, c.Uv.Y), Uv(c, c.Uv.Z, c.Uv.Y), Uv(c, c.Uv.Z, c.Uv.W), Uv(c, c.Uv.X, c.Uv.W), color);
    }

    // The engine's picture coordinates have y up; textures have v down.
    private static SVector2 Uv(in DrawCommand c, float x, float y) => new(c.FlipX ? c.Uv.X + c.Uv.Z - x : x, 1f - y);

    private void DrawRadial(in DrawCommand c, in SMatrix world, Texture2D texture, XColor color)
    {
        Span<SVector2> points = stackalloc SVector2[16];
        Span<SVector2> uvs = stackalloc SVector2[16];
        var start = c.FillOrigin switch { 1 => 0f, 2 => 90f, 3 => 180f, _ => -90f };
        var sweep = Math.Clamp(c.Fill, 0f, 1f) * 360f * (c.FillClockwise ? -1f : 1f);
        var n = 0;
        Add(points, uvs, ref n, new SVector2(0.5f, 0.5f), c, world);
        Add(points, uvs, ref n, Edge(start), c, world);
        // Every 45° between the start and the end is a corner or an edge's middle: the outline in between is straight.
        var step = sweep < 0 ? -45f : 45f;
        var next = sweep < 0 ? MathF.Floor((start - 0.001f) / 45f) * 45f : MathF.Ceiling((start + 0.001f) / 45f) * 45f;
        while (sweep < 0 ? next > start + sweep : next < start + sweep)
        {
            Add(points, uvs, ref n, Edge(next), c, world);
            next += step;
        }
        Add(points, uvs, ref n, Edge(start + sweep), c, world);
        batch.AddFan(texture, points[..n], uvs[..n], color);
    }

    private static SVector2 Edge(float degrees)
    {
        var a = degrees * MathF.PI / 180f;
        var d = new SVector2(MathF.Cos(a), MathF.Sin(a));
        var t = 0.5f / MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
        return new SVector2(0.5f, 0.5f) + d * t;
    }

    private static void Add(Span<SVector2> points, Span<SVector2> uvs, ref int n, SVector2 unit, in DrawCommand c, in SMatrix world)
    {
        points[n] = SVector2.Transform(unit, world);
        var u = c.Uv.X + (c.Uv.Z - c.Uv.X) * unit.X;
        var v = c.Uv.Y + (c.Uv.W - c.Uv.Y) * unit.Y;
        uvs[n] = Uv(c, u, v);
        n++;
    }

    // A text with more new glyphs than this waits a frame or two for the glyph worker; fewer are rasterized at
    // once (a counter's new digit costs less than its flicker would).
    private const int GlyphsDrawnAtOnce = 4;

    private void DrawText(in DrawCommand c, bool firstFrame)
    {
        if (c.Payload is not TextLayout layout || layout.FontSize <= 0)
            return;
        var world = c.Matrix * canvasToScreen;
        // Text on the back of a turned element reads the right way round from behind.
        if (c.FlipX)
            world = SMatrix.CreateScale(-1f, 1f) * SMatrix.CreateTranslation(c.Size.X, 0f) * world;
        // How many screen pixels one unit of the text's own space is (its scale on the canvas included).
        var unit = MathF.Sqrt(MathF.Abs(world.M11 * world.M22 - world.M12 * world.M21));
        var pixelSize = layout.FontSize * unit;
        var baseColor = Premultiplied(c.Color);
        var glyphs = layout.Glyphs;
        var font = fonts.GetFont(pixelSize);
        if (font == null)
        {
            DrawBlockText(layout, world, c.Color, c.VisibleTextLength);
            return;
        }
        var fontPixels = MathF.Max(1f, MathF.Round(pixelSize));
        var k = layout.FontSize / fontPixels;
        var text = layout.PlainText;
        if (!firstFrame && MissingGlyphs(layout, (int)fontPixels) > GlyphsDrawnAtOnce)
            return;
        for (var i = 0; i < glyphs.Length; i++)
        {
            ref readonly var g = ref glyphs[i];
            if (!g.Visible || (c.VisibleTextLength > 0 && g.TextIndex >= c.VisibleTextLength))
                continue;
            var color = g.Tagged ? Premultiplied(g.Color with { A = g.Color.A * c.Color.A }) : baseColor;
            // FontStashSharp draws in pixels of its size with y down from the line's top.
            batch.GlyphTransform = SMatrix.CreateScale(k, -k) * SMatrix.CreateTranslation(g.X, g.LineTop) * world;
            font.DrawText(batch, new FontStashSharp.StringSegment(text, g.TextIndex, g.TextLength), Vector2.Zero, color);
        }
    }

    private int MissingGlyphs(TextLayout layout, int fontPixels)
    {
        var missing = 0;
        foreach (ref readonly var g in layout.Glyphs)
        {
            if (g.Visible)
                missing += fonts.MissingGlyphs(layout.PlainText, g.TextIndex, g.TextLength, fontPixels);
        }
        return missing;
    }

    private void DrawBlockText(TextLayout layout, in SMatrix world, SColor tint, int visibleLength)
    {
        var glyphs = layout.Glyphs;
        var size = layout.FontSize;
        var cell = size / 9f;
        for (var i = 0; i < glyphs.Length; i++)
        {
            ref readonly var g = ref glyphs[i];
            if (!g.Visible || (visibleLength > 0 && g.TextIndex >= visibleLength))
                continue;
            var color = Premultiplied(g.Tagged ? g.Color with { A = g.Color.A * tint.A } : tint);
            var top = g.LineTop - (layout.LineAdvance - size) / 2f - cell;
            var pattern = BuiltInFont.Pattern(g.Codepoint);
            for (var row = 0; row < BuiltInFont.Rows; row++)
            {
                for (var col = 0; col < BuiltInFont.Columns; col++)
                {
                    if (!BuiltInFont.Pixel(pattern, col, row))
                        continue;
                    var x = g.X + cell * (col + 0.5f);
                    var y = top - cell * (row + 1);
                    var m = SMatrix.CreateScale(cell) * SMatrix.CreateTranslation(x, y) * world;
                    batch.AddQuad(batch.White, SVector2.Transform(SVector2.Zero, m), SVector2.Transform(SVector2.UnitX, m),
                        SVector2.Transform(SVector2.One, m), SVector2.Transform(SVector2.UnitY, m),
                        SVector2.Zero, SVector2.UnitX, SVector2.One, SVector2.UnitY, color);
                }
            }
        }
    }

    private static Rectangle Pixels(RectF screen)
    {
        var x0 = (int)MathF.Round(screen.Min.X);
        var y0 = (int)MathF.Round(screen.Min.Y);
        return new Rectangle(x0, y0, (int)MathF.Round(screen.Max.X) - x0, (int)MathF.Round(screen.Max.Y) - y0);
    }

    private Rectangle ToScreen(RectF canvasRect)
    {
        var a = SVector2.Transform(canvasRect.Min, canvasToScreen);
        var b = SVector2.Transform(canvasRect.Max, canvasToScreen);
        var min = SVector2.Min(a, b);
        var max = SVector2.Max(a, b);
        var x0 = (int)MathF.Floor(min.X);
        var y0 = (int)MathF.Floor(min.Y);
        return new Rectangle(x0, y0, Math.Max(0, (int)MathF.Ceiling(max.X) - x0), Math.Max(0, (int)MathF.Ceiling(max.Y) - y0));
    }

    private void PushClip(RectF canvasRect)
    {
        var rect = Rectangle.Intersect(ToScreen(canvasRect), clips[^1]);
        clips.Add(rect);
        batch.SetClip(rect);
    }

    private void PopClip()
    {
        // The draw area itself is never popped.
        if (clips.Count <= 1)
            return;
        clips.RemoveAt(clips.Count - 1);
        batch.SetClip(clips[^1]);
    }

    /// <summary>
    /// Blurs what is already drawn under the quad: halves the picture a few times (more for a larger radius),
    /// softens the smallest copy and scales it back up over the quad, fading in for radii below 2.
    /// </summary>
    private void Blur(in DrawCommand c, int width, int height)
    {
        if (c.BlurRadius <= 0f || target == null)
            return;
        batch.Flush();
        var levels = Math.Clamp((int)MathF.Ceiling(c.BlurRadius / 2f), 1, 4) + 1;
        // A backdrop whose blur has settled is kept: behind a popup the scene holds still, and blurring the
        // whole frame again costs a software renderer more than a frame.
        var settled = blurScratch != null && blurLevels[levels - 1] != null && c.BlurRadius == lastBlurRadius && blurFrame == drawnFrames - 1;
        lastBlurRadius = c.BlurRadius;
        blurFrame = drawnFrames;
        if (!settled)
            BlurFrame(levels, width, height);
        var smallest = blurLevels[levels - 1]!;
        device.SetRenderTarget(target);
        var area = ToScreen(QuadBounds(c));
        area = Rectangle.Intersect(area, clips[^1]);
        var alpha = Math.Clamp(c.BlurRadius / 2f, 0f, 1f);
        device.ScissorRectangle = area;
        spriteBatch.Begin(SpriteSortMode.Immediate, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, blurScissor);
        spriteBatch.Draw(smallest, new Rectangle(0, 0, width, height), XColor.White * alpha);
        spriteBatch.End();
        batch.SetClip(clips[^1]);
    }

    private void BlurFrame(int levels, int width, int height)
    {
        Texture2D source = target!;
        for (var i = 0; i < levels; i++)
        {
            var w = Math.Max(1, width >> (i + 1));
            var h = Math.Max(1, height >> (i + 1));
            ref var level = ref blurLevels[i];
            if (level == null || level.Width != w || level.Height != h)
            {
                level?.Dispose();
                level = new RenderTarget2D(device, w, h, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
            }
            device.SetRenderTarget(level);
            device.Clear(XColor.Transparent);
            spriteBatch.Begin(SpriteSortMode.Immediate, BlendState.Opaque, SamplerState.LinearClamp, DepthStencilState.None, RasterizerState.CullNone);
            spriteBatch.Draw(source, new Rectangle(0, 0, w, h), XColor.White);
            spriteBatch.End();
            source = level;
        }
        var smallest = blurLevels[levels - 1]!;
        if (blurScratch == null || blurScratch.Width != smallest.Width || blurScratch.Height != smallest.Height)
        {
            blurScratch?.Dispose();
            blurScratch = new RenderTarget2D(device, smallest.Width, smallest.Height, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
        }
        // Two passes of a small box filter smooth the blocks that downsampling leaves.
        BoxPass(smallest, blurScratch);
        BoxPass(blurScratch, smallest);
    }

    private void BoxPass(RenderTarget2D from, RenderTarget2D to)
    {
        device.SetRenderTarget(to);
        device.Clear(XColor.Transparent);
        spriteBatch.Begin(SpriteSortMode.Immediate, sum, SamplerState.LinearClamp, DepthStencilState.None, RasterizerState.CullNone);
        var quarter = XColor.White * 0.25f;
        spriteBatch.Draw(from, new Rectangle(-1, 0, to.Width, to.Height), quarter);
        spriteBatch.Draw(from, new Rectangle(1, 0, to.Width, to.Height), quarter);
        spriteBatch.Draw(from, new Rectangle(0, -1, to.Width, to.Height), quarter);
        spriteBatch.Draw(from, new Rectangle(0, 1, to.Width, to.Height), quarter);
        spriteBatch.End();
    }

    private static RectF QuadBounds(in DrawCommand c)
    {
        var a = SVector2.Transform(SVector2.Zero, c.Matrix);
        var b = SVector2.Transform(SVector2.One, c.Matrix);
        var d = SVector2.Transform(SVector2.UnitX, c.Matrix);
        var e = SVector2.Transform(SVector2.UnitY, c.Matrix);
        var min = SVector2.Min(SVector2.Min(a, b), SVector2.Min(d, e));
        var max = SVector2.Max(SVector2.Max(a, b), SVector2.Max(d, e));
        return new RectF(min, max - min);
    }

    /// <summary>The last frame's pixels, RGBA, top row first.</summary>
    public (byte[] Pixels, int Width, int Height)? ReadPixels()
    {
        if (target == null)
            return null;
        var pixels = new byte[target.Width * target.Height * 4];
        target.GetData(pixels);
        return (pixels, target.Width, target.Height);
    }

    public void Dispose()
    {
        batch.Dispose();
        spriteBatch.Dispose();
        textures.Dispose();
        target?.Dispose();
        blurScratch?.Dispose();
        blurScissor.Dispose();
        sum.Dispose();
        foreach (var l in blurLevels)
            l?.Dispose();
    }
}
