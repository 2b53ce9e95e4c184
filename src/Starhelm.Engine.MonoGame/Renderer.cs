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
/// from downsampled copies of what was drawn so far. A frame is drawn straight into the window's back buffer;
/// only one that has to blur its scene again goes through a render target the size of the window (the blur
/// reads what is drawn so far), which is then copied into the window.
/// </summary>
internal sealed class Renderer : IDisposable
{
    private readonly GraphicsDevice device;
    private readonly QuadBatch batch;
    private readonly SpriteBatch spriteBatch;
    private readonly FontLibrary fonts;
    private readonly SpriteTextures textures;
    private readonly List<Rectangle> clips = [];
    // The blur's chain: each level half the one before; its softened copies (and their scratch) by chain length.
    private readonly RenderTarget2D?[] blurLevels = new RenderTarget2D?[BackdropPlan.MostLevels];
    private readonly RenderTarget2D?[] softened = new RenderTarget2D?[BackdropPlan.MostLevels + 1];
    private readonly RenderTarget2D?[] softenScratch = new RenderTarget2D?[BackdropPlan.MostLevels + 1];
    private readonly BackdropPlan backdrop = new();
    // Adds premultiplied colours as they are (the stock additive state multiplies by alpha once more).
    private readonly BlendState sum = new()
    {
        ColorSourceBlend = Blend.One,
        AlphaSourceBlend = Blend.One,
        ColorDestinationBlend = Blend.One,
        AlphaDestinationBlend = Blend.One,
    };

    private readonly RasterizerState blurScissor = new() { CullMode = CullMode.None, ScissorTestEnable = true };
    private RenderTarget2D? target;
    private bool drawnInTarget;
    private int blurAt;
    private BackdropPlan.Step blurStep;
    private SMatrix canvasToScreen;
    private float canvasScale = 1f;
    private long drawnFrames;
    private Point blurredSize;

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

    /// <summary>
    /// Draws a frame, nothing of it outside <paramref name="drawArea"/> (screen pixels; the whole window when
    /// null); <paramref name="firstFrame"/> says it is a scene's first, which waits until every picture it
    /// places (drawn or upcoming) is ready, so a scene never appears without its art.
    /// </summary>
    public void Draw(DrawList list, CanvasFit fit, RectF? drawArea = null, bool firstFrame = false)
    {
        var width = Math.Max(1, (int)fit.ScreenSize.X);
        var height = Math.Max(1, (int)fit.ScreenSize.Y);
        drawnFrames++;
        canvasScale = fit.Scale;
        canvasToScreen = SMatrix.CreateTranslation(-list.CameraOffset) * fit.CanvasToScreenMatrix;
        var commands = list.Commands;
        RenderCounters.Commands = commands.Length;
        RenderCounters.ScreenPixels = width * (double)height;
        PreparePictures(commands, list.Upcoming, firstFrame);
        RenderCounters.PicturesAt = RenderCounters.Stage();
        // The outermost clip: what a scene moves or scales past its canvas (doors sliding, stars drifting) stays off the bars.
        var window = new Rectangle(0, 0, width, height);
        var outermost = drawArea is { } area ? Rectangle.Intersect(Pixels(area), window) : window;
        PlanBlur(commands, width, height, outermost, firstFrame);
        // Only a blur made again needs the frame in a texture of its own; everything else goes straight to the window.
        drawnInTarget = blurStep == BackdropPlan.Step.Make;
        if (drawnInTarget)
            EnsureTarget(width, height);
        SwitchTarget(drawnInTarget ? target : null);
        device.Clear(Background);
        batch.Begin(width, height);
        clips.Clear();
        clips.Add(outermost);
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
                    Blur(c, i, width, height);
                    break;
            }
        }
        batch.Flush();
        batch.SetClip(null);
        RenderCounters.SubmittedAt = System.Diagnostics.Stopwatch.GetTimestamp();
        textures.Trim();
        if (drawnInTarget)
            SwitchTarget(null);
        RenderCounters.RasterizedAt = RenderCounters.Stage();
    }

    /// <summary>Bytes of the sprites' textures and of the frame's own render targets.</summary>
    public long TextureBytes
    {
        get
        {
            long bytes = textures.TextureBytes;
            if (target != null)
                bytes += target.Width * (long)target.Height * 4;
            foreach (var level in blurLevels.Concat(softened).Concat(softenScratch))
            {
                if (level != null)
                    bytes += level.Width * (long)level.Height * 4;
            }
            return bytes;
        }
    }

    /// <summary>Bytes of the pictures being rasterized on the workers or waiting for their upload.</summary>
    public long PicturesWaitingBytes => textures.WaitingBytes;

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

    /// <summary>Puts the last frame into the window's back buffer, when it was drawn anywhere else.</summary>
    public void Present()
    {
        if (!drawnInTarget || target == null)
            return;
        // The copy covers the whole back buffer: nothing to clear first.
        spriteBatch.Begin(SpriteSortMode.Immediate, BlendState.Opaque, SamplerState.PointClamp, DepthStencilState.None, RasterizerState.CullNone);
        spriteBatch.Draw(target, Vector2.Zero, XColor.White);
        spriteBatch.End();
    }

    private void SwitchTarget(RenderTarget2D? next)
    {
        RenderCounters.TargetSwitches++;
        device.SetRenderTarget(next);
    }

    private void EnsureTarget(int width, int height)
    {
        if (target != null && target.Width == width && target.Height == height)
            return;
        target?.Dispose();
        target = new RenderTarget2D(device, width, height, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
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
        batch.Opaque = color.A == 255 && (c.Sprite == null || SpriteTextures.IsOpaque(texture));
        batch.Nearest = c.Sprite == null || TexelPerPixel(c, texture, p00, p10, p01);
        if (c.FillMethod == FillMethod.Radial360)
        {
            DrawRadial(c, world, texture, color);
            return;
        }
        if (RenderCounters.Dump != null)
        {
            var area = MathF.Abs((p11.X - p00.X) * (p01.Y - p10.Y) - (p11.Y - p00.Y) * (p01.X - p10.X)) * 0.5f;
            if (area > RenderCounters.ScreenPixels * 0.03)
                RenderCounters.Dump.Add(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"# quad {c.Tag ?? "-"} {c.Sprite?.AssetPath ?? "white"} tex {texture.Width}x{texture.Height} area {area / RenderCounters.ScreenPixels:0.00} alpha {color.A}"));
        }
        batch.AddQuad(texture, p00, p10, p11, p01,
            Uv(c, c.Uv.X, c.Uv.Y), Uv(c, c.Uv.Z, c.Uv.Y), Uv(c, c.Uv.Z, c.Uv.W), Uv(c, c.Uv.X, c.Uv.W), color);
    }

    // A quad drawn axis-aligned at whole pixels with one texel to a pixel: nearest sampling gives the same pixels.
    private static bool TexelPerPixel(in DrawCommand c, Texture2D texture, SVector2 p00, SVector2 p10, SVector2 p01)
    {
        if (c.FillMethod == FillMethod.Radial360 || p10.Y != p00.Y || p01.X != p00.X)
            return false;
        var width = MathF.Abs(c.Uv.Z - c.Uv.X) * texture.Width;
        var height = MathF.Abs(c.Uv.W - c.Uv.Y) * texture.Height;
        return Whole(p00.X) && Whole(p00.Y) && Whole(c.Uv.X * texture.Width) && Whole(c.Uv.Y * texture.Height)
            && MathF.Abs(p10.X - p00.X) == width && MathF.Abs(p01.Y - p00.Y) == height && Whole(width) && Whole(height);
    }

    private static bool Whole(float value) => value == MathF.Round(value);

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
        batch.Opaque = false;
        batch.Nearest = false;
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

    // Whether DrawText draws this text's glyphs now (a text with many new glyphs waits for the glyph worker).
    private bool WillDrawText(in DrawCommand c, TextLayout layout, bool firstFrame)
    {
        if (layout.FontSize <= 0)
            return false;
        if (firstFrame || !fonts.HasFonts)
            return true;
        var world = c.Matrix * canvasToScreen;
        var unit = MathF.Sqrt(MathF.Abs(world.M11 * world.M22 - world.M12 * world.M21));
        var fontPixels = MathF.Max(1f, MathF.Round(layout.FontSize * unit));
        return MissingGlyphs(layout, (int)fontPixels) <= GlyphsDrawnAtOnce;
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
    /// Looks for the frame's backdrop blur and decides, before anything is drawn, whether its chain is made again
    /// (the frame then goes through the render target), grown from the levels kept, or drawn as it is. Two blurs
    /// in one frame are both made again.
    /// </summary>
    private void PlanBlur(ReadOnlySpan<DrawCommand> commands, int width, int height, Rectangle outermost, bool firstFrame)
    {
        blurAt = -1;
        blurStep = BackdropPlan.Step.Reuse;
        var blurs = 0;
        for (var i = 0; i < commands.Length; i++)
        {
            if (commands[i].Kind == DrawKind.Blur && commands[i].BlurRadius > 0f && blurs++ == 0)
                blurAt = i;
        }
        if (blurAt < 0)
            return;
        if (blurredSize != new Point(width, height))
        {
            backdrop.Forget();
            blurredSize = new Point(width, height);
        }
        var key = blurs == 1 ? SceneKey(commands[..blurAt], outermost, firstFrame) : 0;
        var radius = commands[blurAt].BlurRadius;
        blurStep = blurs == 1 ? backdrop.Decide(key, radius, drawnFrames) : BackdropPlan.Step.Make;
        if (blurStep == BackdropPlan.Step.Make)
        {
            pendingKey = key;
            return;
        }
        if (blurStep == BackdropPlan.Step.Extend)
        {
            // Made now, off the window's back buffer: what is drawn there must not be left half-way.
            var levels = BackdropPlan.LevelsFor(radius);
            var begun = RenderCounters.Stage();
            Downsample(backdrop.RawLevels, levels, width, height);
            Soften(levels);
            backdrop.Extended(levels);
            RenderCounters.BlurMakeMs += System.Diagnostics.Stopwatch.GetElapsedTime(begun, RenderCounters.Stage()).TotalMilliseconds;
        }
    }

    private long pendingKey;

    /// <summary>
    /// Sums up what the commands draw: every field that changes their pixels, and the texture each picture is
    /// drawn with now. Equal sums mean the same pixels under the blur; 0 means it cannot be told.
    /// </summary>
    private long SceneKey(ReadOnlySpan<DrawCommand> commands, Rectangle outermost, bool firstFrame)
    {
        var key = new FrameKey();
        key.Add(outermost.X, outermost.Y, outermost.Width, outermost.Height);
        key.Add(canvasToScreen.M11, canvasToScreen.M12, canvasToScreen.M21);
        key.Add(canvasToScreen.M22, canvasToScreen.M31, canvasToScreen.M32);
        foreach (ref readonly var c in commands)
        {
            key.Add((int)c.Kind, c.VisibleTextLength, c.FlipX ? 1 : 0);
            key.Add(c.Matrix.M11, c.Matrix.M12, c.Matrix.M21);
            key.Add(c.Matrix.M22, c.Matrix.M31, c.Matrix.M32);
            key.Add(c.Color.R, c.Color.G, c.Color.B);
            key.Add(c.Color.A, c.Uv.X, c.Uv.Y);
            key.Add(c.Uv.Z, c.Uv.W, c.Fill);
            key.Add((int)c.FillMethod, c.FillOrigin, c.FillClockwise ? 1 : 0);
            switch (c.Kind)
            {
                case DrawKind.Quad when c.Sprite != null:
                    var (pixelWidth, pixelHeight) = PixelSize(c, c.Matrix * canvasToScreen);
                    // A picture still being rasterized for its first texture: what this frame draws of it is not known yet.
                    if (textures.Current(c.Sprite, pixelWidth, pixelHeight) is not { } texture)
                        return 0;
                    key.Add(texture);
                    break;
                case DrawKind.Text when c.Payload is TextLayout layout:
                    key.Add(layout.PlainText.GetHashCode(StringComparison.Ordinal), layout.Glyphs.Length, BitConverter.SingleToInt32Bits(layout.FontSize));
                    key.Add(c.Size.X, c.Size.Y, WillDrawText(c, layout, firstFrame) ? 1f : 0f);
                    break;
                case DrawKind.PushClip:
                    key.Add(c.Clip.Min.X, c.Clip.Min.Y, c.Clip.Max.X);
                    key.Add(c.Clip.Max.Y, 0f, 0f);
                    break;
                case DrawKind.Blur:
                    key.Add(c.BlurRadius, 0f, 0f);
                    break;
            }
        }
        return key.Value;
    }

    /// <summary>
    /// Blurs what is already drawn under the quad: halves the picture a few times (more for a larger radius),
    /// softens the smallest copy and scales it back up over the quad, fading in for radii below 2.
    /// </summary>
    private void Blur(in DrawCommand c, int index, int width, int height)
    {
        if (c.BlurRadius <= 0f)
            return;
        batch.Flush();
        var levels = BackdropPlan.LevelsFor(c.BlurRadius);
        var made = RenderCounters.Stage();
        if (index != blurAt || blurStep == BackdropPlan.Step.Make)
        {
            Downsample(0, levels, width, height);
            Soften(levels);
            // A second blur in the frame leaves nothing the next frame could use.
            backdrop.Made(index == blurAt ? pendingKey : 0, levels);
            if (index != blurAt)
                backdrop.Forget();
            SwitchTarget(target);
            var begun = made;
            made = RenderCounters.Stage();
            RenderCounters.BlurMakeMs += System.Diagnostics.Stopwatch.GetElapsedTime(begun, made).TotalMilliseconds;
        }
        var area = ToScreen(QuadBounds(c));
        area = Rectangle.Intersect(area, clips[^1]);
        var alpha = Math.Clamp(c.BlurRadius / 2f, 0f, 1f);
        device.ScissorRectangle = area;
        spriteBatch.Begin(SpriteSortMode.Immediate, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, blurScissor);
        spriteBatch.Draw(softened[levels]!, new Rectangle(0, 0, width, height), XColor.White * alpha);
        spriteBatch.End();
        RenderCounters.BlurDrawMs += System.Diagnostics.Stopwatch.GetElapsedTime(made, RenderCounters.Stage()).TotalMilliseconds;
        batch.SetClip(clips[^1]);
    }

    // Levels from..levels-1 of the chain, each half the one before; level 0 halves the frame drawn so far.
    private void Downsample(int from, int levels, int width, int height)
    {
        for (var i = from; i < levels; i++)
        {
            Texture2D source = i == 0 ? target! : blurLevels[i - 1]!;
            var w = Math.Max(1, width >> (i + 1));
            var h = Math.Max(1, height >> (i + 1));
            var level = Sized(ref blurLevels[i], w, h);
            SwitchTarget(level);
            // Drawn opaque over all of it: nothing to clear first.
            spriteBatch.Begin(SpriteSortMode.Immediate, BlendState.Opaque, SamplerState.LinearClamp, DepthStencilState.None, RasterizerState.CullNone);
            spriteBatch.Draw(source, new Rectangle(0, 0, w, h), XColor.White);
            spriteBatch.End();
        }
    }

    // Two passes of a small box filter smooth the blocks that downsampling leaves in the chain's last level.
    private void Soften(int levels)
    {
        RenderCounters.BlursMade++;
        var smallest = blurLevels[levels - 1]!;
        var scratch = Sized(ref softenScratch[levels], smallest.Width, smallest.Height);
        var result = Sized(ref softened[levels], smallest.Width, smallest.Height);
        BoxPass(smallest, scratch);
        BoxPass(scratch, result);
    }

    private RenderTarget2D Sized(ref RenderTarget2D? slot, int width, int height)
    {
        if (slot == null || slot.Width != width || slot.Height != height)
        {
            slot?.Dispose();
            slot = new RenderTarget2D(device, width, height, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
        }
        return slot;
    }

    private void BoxPass(RenderTarget2D from, RenderTarget2D to)
    {
        SwitchTarget(to);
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
        if (drawnFrames == 0)
            return null;
        if (drawnInTarget && target != null)
        {
            var drawn = new byte[target.Width * target.Height * 4];
            target.GetData(drawn);
            return (drawn, target.Width, target.Height);
        }
        // Read before the frame is shown: after that the back buffer holds nothing defined.
        var pp = device.PresentationParameters;
        var pixels = new byte[pp.BackBufferWidth * pp.BackBufferHeight * 4];
        device.GetBackBufferData(pixels);
        return (pixels, pp.BackBufferWidth, pp.BackBufferHeight);
    }

    public void Dispose()
    {
        batch.Dispose();
        spriteBatch.Dispose();
        textures.Dispose();
        target?.Dispose();
        blurScissor.Dispose();
        sum.Dispose();
        foreach (var level in blurLevels.Concat(softened).Concat(softenScratch))
            level?.Dispose();
    }
}
