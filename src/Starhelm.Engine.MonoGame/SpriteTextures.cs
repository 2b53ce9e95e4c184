using Microsoft.Xna.Framework.Graphics;
using SkiaSharp;
using Starhelm.Engine.Core;
using Svg.Skia;
using Sprite = Starhelm.Engine.Rendering.Sprite;

namespace Starhelm.Engine.MonoGame;

/// <summary>
/// Textures for sprites: a PNG decoded once; an SVG rasterized at the size it is drawn, rounded up to a quarter
/// octave so a growing picture does not rasterize every frame, and cached per size. A picture that cannot be
/// read is reported once and then draws nothing.
/// </summary>
internal sealed class SpriteTextures : IDisposable
{
    private const int MaxSide = 4096;
    private const int MaxSizesPerPicture = 4;

    // The key under which a PNG's decoded bitmap waits for its upload.
    private const int PlainBitmap = 0;
    private long uses;

    // Pictures not drawn in the current frame are let go, least recently drawn first, beyond this many bytes
    // of textures: a long play shows every portrait and setting, and each would otherwise stay for good.
    private const long TextureBudget = 12L * 1024 * 1024;
    private long textureBytes;
    private long frameStart;
    private readonly GraphicsDevice device;
    private readonly List<Entry> entries = [];

    public SpriteTextures(GraphicsDevice device) => this.device = device;

    private readonly List<Entry> wanted = [];

    // A few workers share the window's first frame, which the player waits for; later pictures come a few at
    // a time, and every thread that draws keeps a native heap of its own grown for good, so the drawing
    // thread does them.
    private static readonly ParallelOptions Workers = new() { MaxDegreeOfParallelism = Math.Clamp(Environment.ProcessorCount / 2, 1, 4) };

    private sealed class Entry(Sprite sprite)
    {
        public readonly Sprite Sprite = sprite;
        public bool Loaded;
        public bool Failed;
        public SKPicture? Picture;
        public Texture2D? Bitmap;
        public readonly Dictionary<int, (Texture2D Texture, long LastUse)> BySize = [];

        // Rasterized on a worker thread, waiting to be uploaded by the drawing thread (null: it failed).
        public readonly Dictionary<int, SKBitmap?> Prepared = [];
        public readonly List<int> WantedSizes = [];
    }

    /// <summary>
    /// Notes that <paramref name="sprite"/> is about to be drawn about this big; <see cref="PrepareWanted"/> then
    /// reads and rasterizes every such picture that has no texture yet, on worker threads.
    /// </summary>
    public void Want(Sprite sprite, float pixelWidth, float pixelHeight)
    {
        var entry = EntryOf(sprite);
        if (entry.Failed || entry.Bitmap != null)
            return;
        if (entry.Loaded && !sprite.IsVector)
            return;
        var bucket = Bucket(MathF.Max(pixelWidth / MathF.Max(1, sprite.Width), pixelHeight / MathF.Max(1, sprite.Height)));
        if (entry.BySize.ContainsKey(bucket) || entry.Prepared.ContainsKey(bucket) || entry.WantedSizes.Contains(bucket))
            return;
        if (entry.WantedSizes.Count == 0)
            wanted.Add(entry);
        entry.WantedSizes.Add(bucket);
    }

    /// <summary>Called before a frame's pictures are asked for; what the frame does not draw may be let go after it.</summary>
    public void BeginFrame() => frameStart = uses + 1;

    /// <summary>Lets go of the least recently drawn pictures not drawn in this frame while over the budget.</summary>
    public void Trim()
    {
        var released = false;
        while (textureBytes > TextureBudget)
        {
            Entry? oldest = null;
            var oldestUse = frameStart;
            foreach (var e in entries)
            {
                foreach (var size in e.BySize.Values)
                {
                    if (size.LastUse < oldestUse)
                    {
                        oldest = e;
                        oldestUse = size.LastUse;
                    }
                }
            }
            if (oldest == null)
                break;
            Forget(oldest);
            released = true;
        }
        if (released)
            NativeHeap.Trim();
    }

    // Back to unread: drawn again, it is read and rasterized anew.
    private void Forget(Entry entry)
    {
        foreach (var size in entry.BySize.Values)
            Release(size.Texture);
        entry.BySize.Clear();
        entry.Picture?.Dispose();
        entry.Picture = null;
        entry.Loaded = false;
    }

    private void Release(Texture2D texture)
    {
        textureBytes -= Bytes(texture);
        texture.Dispose();
    }

    private static long Bytes(Texture2D texture) => texture.Width * (long)texture.Height * 4;

    public void PrepareWanted(bool shareAmongWorkers)
    {
        if (wanted.Count == 0)
            return;
        AwaitWarmUp();
        if (!shareAmongWorkers || wanted.Count == 1)
        {
            foreach (var entry in wanted)
                Prepare(entry);
        }
        else
        {
            Parallel.ForEach(wanted, Workers, Prepare);
        }
        wanted.Clear();
    }

    // Each picture is read and drawn by one worker only; the drawing thread waits for them all.
    private void Prepare(Entry entry)
    {
        if (!entry.Loaded)
            Load(entry.Sprite, entry);
        if (entry.Picture != null && !entry.Failed)
        {
            foreach (var bucket in entry.WantedSizes)
                entry.Prepared[bucket] = RasterizeBitmap(entry.Sprite, entry.Picture, bucket / 64f);
        }
        entry.WantedSizes.Clear();
    }

    private Entry EntryOf(Sprite sprite)
    {
        if (sprite.BackendData is Entry entry)
            return entry;
        entry = new Entry(sprite);
        sprite.BackendData = entry;
        entries.Add(entry);
        return entry;
    }

    /// <summary>The texture for drawing <paramref name="sprite"/> about <paramref name="pixelWidth"/>×<paramref name="pixelHeight"/> pixels, or null.</summary>
    public Texture2D? Get(Sprite sprite, float pixelWidth, float pixelHeight)
    {
        var entry = EntryOf(sprite);
        if (!entry.Loaded)
        {
            AwaitWarmUp();
            Load(sprite, entry);
        }
        if (entry.Failed)
            return null;
        if (entry.Bitmap == null && entry.Prepared.Remove(PlainBitmap, out var decoded))
        {
            entry.Bitmap = UploadPrepared(decoded);
            if (entry.Bitmap == null)
                entry.Failed = true;
        }
        if (entry.Bitmap != null)
            return entry.Bitmap;
        var scale = MathF.Max(pixelWidth / MathF.Max(1, sprite.Width), pixelHeight / MathF.Max(1, sprite.Height));
        var bucket = Bucket(scale);
        uses++;
        if (entry.BySize.TryGetValue(bucket, out var cached))
        {
            entry.BySize[bucket] = (cached.Texture, uses);
            return cached.Texture;
        }
        var texture = entry.Prepared.Remove(bucket, out var prepared) ? UploadPrepared(prepared) : Rasterize(sprite, entry.Picture!, bucket / 64f);
        if (texture == null)
        {
            entry.Failed = true;
            return null;
        }
        // A few sizes per picture are kept (a resized window or a zooming card); the least recently drawn goes.
        if (entry.BySize.Count >= MaxSizesPerPicture)
        {
            var oldest = entry.BySize.MinBy(kv => kv.Value.LastUse);
            Release(oldest.Value.Texture);
            entry.BySize.Remove(oldest.Key);
        }
        entry.BySize[bucket] = (texture, uses);
        textureBytes += Bytes(texture);
        return texture;
    }

    // Scales in 64ths, rounded up to the next quarter octave.
    private static int Bucket(float scale)
    {
        var steps = MathF.Ceiling(MathF.Log2(MathF.Max(scale, 1f / 64f)) * 4f);
        return Math.Max(1, (int)MathF.Round(MathF.Pow(2f, steps / 4f) * 64f));
    }

    private void Load(Sprite sprite, Entry entry)
    {
        entry.Loaded = true;
        try
        {
            if (sprite.IsVector)
            {
                var svg = new SKSvg();
                entry.Picture = svg.Load(sprite.FilePath);
                if (entry.Picture == null)
                    Fail(sprite, entry, "the SVG has nothing to draw");
            }
            else
            {
                var decoded = SKBitmap.Decode(sprite.FilePath);
                if (decoded == null)
                {
                    Fail(sprite, entry, "it is not a picture SkiaSharp can decode");
                    return;
                }
                // Decoded on a worker, uploaded later by the drawing thread.
                entry.Prepared[PlainBitmap] = decoded;
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Fail(sprite, entry, e.Message);
        }
    }

    private static void Fail(Sprite sprite, Entry entry, string why)
    {
        entry.Failed = true;
        Log.Warning($"The picture {sprite.FilePath} (asset \"{sprite.AssetPath}\") is not drawn: {why}.");
    }

    private Texture2D? Rasterize(Sprite sprite, SKPicture picture, float scale) => UploadPrepared(RasterizeBitmap(sprite, picture, scale));

    private Texture2D? UploadPrepared(SKBitmap? bitmap)
    {
        if (bitmap == null)
            return null;
        using (bitmap)
            return Upload(bitmap);
    }

    // Needs no graphics device, so any thread may do it.
    private static SKBitmap? RasterizeBitmap(Sprite sprite, SKPicture picture, float scale)
    {
        var width = Math.Clamp((int)MathF.Ceiling(sprite.Width * scale), 1, MaxSide);
        var height = Math.Clamp((int)MathF.Ceiling(sprite.Height * scale), 1, MaxSide);
        SKBitmap? bitmap = null;
        try
        {
            bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
            using (var canvas = new SKCanvas(bitmap))
            {
                canvas.Clear(SKColors.Transparent);
                canvas.Scale(width / sprite.Width, height / sprite.Height);
                canvas.DrawPicture(picture);
                canvas.Flush();
            }
            return bitmap;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            bitmap?.Dispose();
            Log.Warning($"The picture {sprite.FilePath} cannot be rasterized at {width}×{height}: {e.Message}");
            return null;
        }
    }

    private Texture2D Upload(SKBitmap source)
    {
        var bitmap = source;
        SKBitmap? converted = null;
        if (source.ColorType != SKColorType.Rgba8888 || source.AlphaType != SKAlphaType.Premul)
        {
            converted = new SKBitmap(new SKImageInfo(source.Width, source.Height, SKColorType.Rgba8888, SKAlphaType.Premul));
            source.PeekPixels().ReadPixels(converted.Info, converted.GetPixels(), converted.RowBytes, 0, 0);
            bitmap = converted;
        }
        var texture = new Texture2D(device, bitmap.Width, bitmap.Height, false, SurfaceFormat.Color);
        texture.SetData(bitmap.Bytes);
        converted?.Dispose();
        return texture;
    }

    // Paths, fills, strokes, a gradient, a group with a transform and opacity: what our art is made of.
    private const string WarmUpSvg = """
        <svg xmlns="http://www.w3.org/2000/svg" width="16" height="16" viewBox="0 0 16 16">
          <defs><linearGradient id="g" x1="0" y1="0" x2="0" y2="1"><stop offset="0" stop-color="#123"/><stop offset="1" stop-color="#abc" stop-opacity="0.5"/></linearGradient></defs>
          <g transform="translate(1,1) rotate(5)" opacity="0.8">
            <rect x="0" y="0" width="14" height="14" rx="2" fill="url(#g)"/>
            <circle cx="7" cy="7" r="3" fill="#fff" stroke="#000" stroke-width="0.5"/>
            <ellipse cx="4" cy="10" rx="2" ry="1" fill="none" stroke="#f80"/>
            <path d="M1,1 L8,3 Q12,6 14,14 C10,12 6,12 1,14 Z" fill="#4a8" fill-opacity="0.6"/>
            <polygon points="2,2 6,2 4,5" fill="#c33"/>
          </g>
        </svg>
        """;

    private static Task? warmingUp;

    /// <summary>
    /// Loads SkiaSharp and runs Svg.Skia once on a throwaway picture, off the main thread while the window
    /// opens: the first real picture would otherwise pay for both before the first frame.
    /// </summary>
    public static void BeginWarmUp() => warmingUp = Task.Run(WarmUp);

    // The SVG library fills its own caches on first use; pictures are read side by side only after that.
    private static void AwaitWarmUp()
    {
        var pending = warmingUp;
        if (pending == null)
            return;
        try
        {
            pending.Wait();
        }
        catch (AggregateException)
        {
            // Reported by the warm-up itself.
        }
        warmingUp = null;
    }

    private static void WarmUp()
    {
        try
        {
            using var svg = new SKSvg();
            using var picture = svg.FromSvg(WarmUpSvg);
            if (picture == null)
                return;
            using var bitmap = new SKBitmap(new SKImageInfo(16, 16, SKColorType.Rgba8888, SKAlphaType.Premul));
            using var canvas = new SKCanvas(bitmap);
            canvas.Clear(SKColors.Transparent);
            canvas.DrawPicture(picture);
            canvas.Flush();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The real pictures report their own trouble when they are drawn.
            Log.Debug($"The picture warm-up failed: {e.Message}");
        }
    }

    public void Dispose()
    {
        foreach (var e in entries)
        {
            e.Bitmap?.Dispose();
            e.Picture?.Dispose();
            foreach (var b in e.Prepared.Values)
                b?.Dispose();
            foreach (var t in e.BySize.Values)
                t.Texture.Dispose();
        }
        entries.Clear();
    }
}
