using System.Collections.Concurrent;
using Microsoft.Xna.Framework.Graphics;
using SkiaSharp;
using Starhelm.Engine.Core;
using Svg.Skia;
using Sprite = Starhelm.Engine.Rendering.Sprite;
using XRectangle = Microsoft.Xna.Framework.Rectangle;

namespace Starhelm.Engine.MonoGame;

/// <summary>
/// Textures for sprites. A PNG is decoded once; an SVG is parsed once per run (its recorded picture is small
/// and kept) and rasterized at the size it is drawn, rounded up to a quarter octave so a growing picture does
/// not rasterize every frame. Reading and rasterizing happen on a few worker threads: pictures about to be
/// shown (the hidden face of a turning card, a faded-out group) are started ahead, and only a picture drawn
/// before its worker finished makes the drawing thread wait. A picture that cannot be read is reported once
/// and then draws nothing.
/// </summary>
internal sealed class SpriteTextures : IDisposable
{
    private const int MaxSide = 4096;
    private const int MaxSizesPerPicture = 4;

    // Textures drawn in neither the current frame nor as upcoming are let go, least recently used first,
    // beyond this many bytes: a long play shows every portrait and setting, and each would otherwise stay for
    // good. Their parsed pictures stay, so bringing one back is a rasterization on a worker.
    private const long TextureBudget = 16L * 1024 * 1024;

    // Uploads of pictures that are not drawn yet are spread over frames, a few at a time.
    private const int AheadUploadsPerFrame = 2;

    // Past this many bytes uploaded in a frame, a picture that can be drawn at another size meanwhile waits for
    // the next frame: a software GL copies every byte on the drawing thread.
    private const long UploadBytesPerFrame = 3L * 1024 * 1024;

    // The workers' bitmaps (being rasterized or waiting for their upload) stay under this many bytes: when cards
    // come faster than the uploads (a loaded machine, the automatic player), rasterized bitmaps piled up in the
    // native heap, 20 MB at times, where a job still in the queue costs nothing. A larger picture than this
    // goes alone.
    private const long WorkerBitmapBytes = 4L * 1024 * 1024;
    private long reservedBytes;
    private readonly object room = new();

    // A prepared texture is kept this many frames before its first draw, whatever the budget says: the scene
    // that asked for it is still playing its way out.
    private const int PreparedFrames = 600;

    // A scene's first frame draws a picture at a size this close to the one it needs rather than wait for it.
    private const float NearBelow = 1.2f;
    private const float NearAbove = 2f;

    private static readonly int WorkerCount = Math.Clamp(Environment.ProcessorCount / 4, 1, 3);

    private readonly GraphicsDevice device;
    private readonly List<Entry> entries = [];
    private readonly List<Job> inFlight = [];
    private readonly BlockingCollection<Job> queue = [];
    private readonly Thread[] workers;
    private long uses;
    private long frameStart;
    private long textureBytes;
    private long frameNumber;
    private readonly Dictionary<(Entry Entry, int Bucket), long> preparedUntil = [];

    public SpriteTextures(GraphicsDevice device)
    {
        this.device = device;
        // A few long-lived threads rather than the pool: each thread that rasterizes grows a native heap of its
        // own and keeps it, so their number is bounded.
        workers = new Thread[WorkerCount];
        for (var i = 0; i < workers.Length; i++)
        {
            workers[i] = new Thread(Work) { IsBackground = true, Name = "Picture worker " + (i + 1) };
            workers[i].Start();
        }
    }

    /// <summary>Rasterizations waiting for a worker or running, for the Memory benchmark's report.</summary>
    public int PendingCount => inFlight.Count;

    /// <summary>Bytes of the workers' bitmaps, being rasterized or waiting for their upload, for the memory report.</summary>
    public long WaitingBytes => Volatile.Read(ref reservedBytes);

    /// <summary>Bytes of the textures held now.</summary>
    public long TextureBytes => textureBytes;

    private sealed class Entry(Sprite sprite)
    {
        public readonly Sprite Sprite = sprite;

        // Parsed (or decoded) once; touched only by the job that holds the entry's lock.
        public readonly Lock Reading = new();
        public bool Read;
        public volatile bool Failed;
        public SKPicture? Picture;
        public Texture2D? Bitmap;
        public readonly Dictionary<int, (Texture2D Texture, long LastUse)> BySize = [];
        public readonly Dictionary<int, Job> Jobs = [];
    }

    private sealed class Job(Entry entry, int bucket)
    {
        public readonly Entry Entry = entry;
        public readonly int Bucket = bucket;
        public readonly ManualResetEventSlim Done = new();
        public SKBitmap? Result;
        // What a worker set aside for the bitmap before taking the job; given back when it is uploaded.
        public long ReservedBytes;
        public long LastWanted;

        // 0 waiting, 1 taken by a thread.
        public int Taken;
    }

    /// <summary>Called before a frame's pictures are asked for; what the frame does not use may be let go after it.</summary>
    public void BeginFrame()
    {
        frameStart = uses + 1;
        frameNumber++;
        foreach (var (key, until) in preparedUntil)
        {
            if (until < frameNumber)
                preparedUntil.Remove(key);
        }
    }

    /// <summary>
    /// Starts <paramref name="sprite"/> on a worker for drawing about this big later (a scene not built yet),
    /// and keeps the texture through the budget until it is drawn or a few seconds have gone by.
    /// </summary>
    public void Prepare(Sprite sprite, float pixelWidth, float pixelHeight)
    {
        Want(sprite, pixelWidth, pixelHeight);
        var entry = EntryOf(sprite);
        if (!entry.Failed && entry.Bitmap == null && sprite.IsVector)
            preparedUntil[(entry, BucketOf(sprite, pixelWidth, pixelHeight))] = frameNumber + PreparedFrames;
    }

    private static int BucketOf(Sprite sprite, float pixelWidth, float pixelHeight) =>
        sprite.IsVector ? Bucket(Scale(sprite, pixelWidth, pixelHeight)) : PlainBitmap;

    /// <summary>
    /// Notes that <paramref name="sprite"/> is drawn, or soon will be, about this big: a picture without a
    /// texture for that size is started on a worker.
    /// </summary>
    public void Want(Sprite sprite, float pixelWidth, float pixelHeight)
    {
        var entry = EntryOf(sprite);
        if (entry.Failed || entry.Bitmap != null)
            return;
        var bucket = BucketOf(sprite, pixelWidth, pixelHeight);
        uses++;
        if (entry.BySize.TryGetValue(bucket, out var cached))
        {
            entry.BySize[bucket] = (cached.Texture, uses);
            return;
        }
        if (entry.Jobs.TryGetValue(bucket, out var running))
        {
            running.LastWanted = uses;
            return;
        }
        var job = new Job(entry, bucket) { LastWanted = uses };
        entry.Jobs[bucket] = job;
        inFlight.Add(job);
        queue.Add(job);
    }

    // The key of a PNG's single texture.
    private const int PlainBitmap = 0;

    /// <summary>
    /// Uploads what the workers finished. With <paramref name="waitForAll"/> (a scene's first frame) it first
    /// waits for every picture asked for that has no texture near the size needed, so the scene never shows
    /// without its art; a near size is drawn scaled for the frame or two its worker takes.
    /// </summary>
    public void UploadFinished(bool waitForAll)
    {
        var aheadUploads = 0;
        long uploaded = 0;
        for (var i = inFlight.Count - 1; i >= 0; i--)
        {
            var job = inFlight[i];
            if (!job.Done.IsSet)
            {
                if (!waitForAll || HasNearSize(job.Entry, job.Bucket))
                    continue;
                Finish(job);
            }
            else if (!waitForAll && job.LastWanted < frameStart && aheadUploads++ >= AheadUploadsPerFrame)
                continue;
            else if (!waitForAll && uploaded >= UploadBytesPerFrame && job.Entry.BySize.Count > 0)
                continue;
            uploaded += job.Result?.ByteCount ?? 0;
            inFlight.RemoveAt(i);
            Adopt(job);
        }
    }

    // Runs the job here when no worker took it yet; otherwise waits for the worker.
    private void Finish(Job job)
    {
        if (Interlocked.Exchange(ref job.Taken, 1) == 0)
            Run(job);
        job.Done.Wait();
    }

    private void Adopt(Job job)
    {
        var entry = job.Entry;
        entry.Jobs.Remove(job.Bucket);
        var bitmap = job.Result;
        job.Done.Dispose();
        if (job.ReservedBytes > 0)
            Unreserve(job.ReservedBytes);
        if (bitmap == null)
        {
            entry.Failed = true;
            return;
        }
        Texture2D texture;
        using (bitmap)
            texture = Upload(bitmap);
        if (job.Bucket == PlainBitmap)
        {
            entry.Bitmap = texture;
            return;
        }
        // A few sizes per picture are kept (a resized window or a zooming card); the least recently drawn goes.
        if (entry.BySize.Count >= MaxSizesPerPicture)
        {
            var oldest = entry.BySize.MinBy(kv => kv.Value.LastUse);
            Release(oldest.Value.Texture);
            entry.BySize.Remove(oldest.Key);
        }
        entry.BySize[job.Bucket] = (texture, job.LastWanted);
        textureBytes += Bytes(texture);
    }

    /// <summary>The texture for drawing <paramref name="sprite"/> about <paramref name="pixelWidth"/>×<paramref name="pixelHeight"/> pixels, or null.</summary>
    public Texture2D? Get(Sprite sprite, float pixelWidth, float pixelHeight)
    {
        var entry = EntryOf(sprite);
        if (entry.Failed)
            return null;
        if (entry.Bitmap != null)
            return entry.Bitmap;
        var bucket = BucketOf(sprite, pixelWidth, pixelHeight);
        if (!entry.BySize.ContainsKey(bucket))
        {
            if (!entry.Jobs.ContainsKey(bucket))
                Want(sprite, pixelWidth, pixelHeight);
            // Another size of the picture is drawn scaled while this one is rasterized on a worker (a card that
            // zooms); a picture with no texture yet makes the frame wait rather than show a hole.
            if (Nearest(entry, bucket) is { } other)
                bucket = other;
            else if (entry.Jobs.TryGetValue(bucket, out var job))
            {
                Finish(job);
                inFlight.Remove(job);
                Adopt(job);
            }
            if (entry.Failed)
                return null;
            if (entry.Bitmap != null)
                return entry.Bitmap;
        }
        if (!entry.BySize.TryGetValue(bucket, out var cached))
            return null;
        uses++;
        entry.BySize[bucket] = (cached.Texture, uses);
        // Drawn: from now on it is kept by use like any other.
        preparedUntil.Remove((entry, bucket));
        return cached.Texture;
    }

    /// <summary>
    /// The texture <see cref="Get"/> would draw <paramref name="sprite"/> with now, asking for nothing; null
    /// when it has none to offer yet (Get would wait for a worker) or the picture draws nothing.
    /// </summary>
    public Texture2D? Current(Sprite sprite, float pixelWidth, float pixelHeight)
    {
        if (sprite.BackendData is not Entry entry || entry.Failed)
            return null;
        if (entry.Bitmap != null)
            return entry.Bitmap;
        var bucket = BucketOf(sprite, pixelWidth, pixelHeight);
        if (entry.BySize.TryGetValue(bucket, out var cached))
            return cached.Texture;
        return Nearest(entry, bucket) is { } other ? entry.BySize[other].Texture : null;
    }

    // Marks, in a texture's tag, that every pixel of it is opaque.
    private static readonly object OpaqueTag = new();

    /// <summary>Whether every pixel of <paramref name="texture"/> is opaque (a background): it is drawn without blending.</summary>
    public static bool IsOpaque(Texture2D texture) => ReferenceEquals(texture.Tag, OpaqueTag);

    // A picture that is not opaque usually says so in its first pixel; an opaque one is read through once.
    private static unsafe bool AllOpaque(SKBitmap bitmap)
    {
        if (bitmap.ColorType != SKColorType.Rgba8888 || bitmap.RowBytes != bitmap.Width * 4)
            return false;
        var pixels = new ReadOnlySpan<uint>((void*)bitmap.GetPixels(), bitmap.Width * bitmap.Height);
        var alpha = new System.Numerics.Vector<uint>(0xFF000000u);
        var i = 0;
        for (; i + System.Numerics.Vector<uint>.Count <= pixels.Length; i += System.Numerics.Vector<uint>.Count)
        {
            if ((new System.Numerics.Vector<uint>(pixels[i..]) & alpha) != alpha)
                return false;
        }
        for (; i < pixels.Length; i++)
        {
            if ((pixels[i] & 0xFF000000u) != 0xFF000000u)
                return false;
        }
        return true;
    }

    private static bool HasNearSize(Entry entry, int bucket)
    {
        foreach (var size in entry.BySize.Keys)
        {
            if (size * NearBelow >= bucket && size <= bucket * NearAbove)
                return true;
        }
        return false;
    }

    private static int? Nearest(Entry entry, int bucket)
    {
        int? best = null;
        foreach (var size in entry.BySize.Keys)
        {
            if (best == null || Math.Abs(size - bucket) < Math.Abs(best.Value - bucket))
                best = size;
        }
        return best;
    }

    /// <summary>Whether <paramref name="sprite"/> has a texture at some size, or is known to draw nothing.</summary>
    public bool HasTexture(Sprite sprite) =>
        sprite.BackendData is Entry entry && (entry.Failed || entry.Bitmap != null || entry.BySize.Count > 0);

    /// <summary>Lets go of the least recently used textures not used in this frame while over the budget.</summary>
    public void Trim()
    {
        var released = false;
        while (textureBytes > TextureBudget)
        {
            Entry? oldest = null;
            var oldestBucket = 0;
            var oldestUse = frameStart;
            foreach (var e in entries)
            {
                foreach (var (bucket, size) in e.BySize)
                {
                    if (size.LastUse < oldestUse && !preparedUntil.ContainsKey((e, bucket)))
                    {
                        oldest = e;
                        oldestBucket = bucket;
                        oldestUse = size.LastUse;
                    }
                }
            }
            if (oldest == null)
                break;
            Release(oldest.BySize[oldestBucket].Texture);
            oldest.BySize.Remove(oldestBucket);
            released = true;
        }
        if (released)
            NativeHeap.Trim();
    }

    private void Release(Texture2D texture)
    {
        textureBytes -= Bytes(texture);
        texture.Dispose();
    }

    private static long Bytes(Texture2D texture) => texture.Width * (long)texture.Height * 4;

    // One scale for both sides, the larger; but a picture stretched along one side (the intro's light widens six
    // times) gets no more pixels than it covers, or it was rasterized at several times the window's height, 11 MB
    // a size, for a soft gradient.
    private static float Scale(Sprite sprite, float pixelWidth, float pixelHeight)
    {
        var across = pixelWidth / MathF.Max(1, sprite.Width);
        var down = pixelHeight / MathF.Max(1, sprite.Height);
        return MathF.Min(MathF.Max(across, down), MathF.Sqrt(across * down));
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

    // Scales in 64ths, rounded up to the next quarter octave.
    private static int Bucket(float scale)
    {
        var steps = MathF.Ceiling(MathF.Log2(MathF.Max(scale, 1f / 64f)) * 4f);
        return Math.Max(1, (int)MathF.Round(MathF.Pow(2f, steps / 4f) * 64f));
    }

    private void Work()
    {
        try
        {
            foreach (var job in queue.GetConsumingEnumerable())
            {
                var bytes = Reserve(job);
                if (Interlocked.Exchange(ref job.Taken, 1) == 0)
                {
                    job.ReservedBytes = bytes;
                    Run(job);
                }
                else
                    Unreserve(bytes);
            }
        }
        catch (ObjectDisposedException)
        {
            // The window closed.
        }
    }

    // Waits until the job's bitmap fits beside the workers' others. A job the drawing thread needs now does not
    // wait for this: it runs the job itself when no worker took it.
    private long Reserve(Job job)
    {
        var bytes = job.Bucket == PlainBitmap ? 0 : BitmapBytes(job.Entry.Sprite, job.Bucket / 64f);
        lock (room)
        {
            // The timeout covers closing, when no upload gives room back any more.
            while (reservedBytes > 0 && reservedBytes + bytes > WorkerBitmapBytes && !queue.IsAddingCompleted)
                Monitor.Wait(room, 100);
            reservedBytes += bytes;
        }
        return bytes;
    }

    private void Unreserve(long bytes)
    {
        lock (room)
        {
            reservedBytes -= bytes;
            Monitor.PulseAll(room);
        }
    }

    private void Run(Job job)
    {
        try
        {
            AwaitWarmUp();
            job.Result = Produce(job.Entry, job.Bucket);
        }
        finally
        {
            job.Done.Set();
        }
    }

    private static SKBitmap? Produce(Entry entry, int bucket)
    {
        var sprite = entry.Sprite;
        lock (entry.Reading)
        {
            if (!sprite.IsVector)
                return Decode(entry);
            if (!entry.Read)
            {
                entry.Read = true;
                entry.Picture = Parse(entry);
            }
        }
        return entry.Picture == null ? null : RasterizeBitmap(sprite, entry.Picture, bucket / 64f);
    }

    private static SKPicture? Parse(Entry entry)
    {
        var sprite = entry.Sprite;
        try
        {
            var svg = new SKSvg();
            var picture = svg.Load(sprite.FilePath);
            if (picture == null)
                Fail(sprite, "the SVG has nothing to draw");
            return picture;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Fail(sprite, e.Message);
            return null;
        }
    }

    private static SKBitmap? Decode(Entry entry)
    {
        var sprite = entry.Sprite;
        try
        {
            var decoded = SKBitmap.Decode(sprite.FilePath);
            if (decoded == null)
                Fail(sprite, "it is not a picture SkiaSharp can decode");
            return decoded;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Fail(sprite, e.Message);
            return null;
        }
    }

    private static void Fail(Sprite sprite, string why) =>
        Log.Warning($"The picture {sprite.FilePath} (asset \"{sprite.AssetPath}\") is not drawn: {why}.");

    // Needs no graphics device, so any thread may do it.
    private static SKBitmap? RasterizeBitmap(Sprite sprite, SKPicture picture, float scale)
    {
        var (width, height) = BitmapSize(sprite, scale);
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

    private static (int Width, int Height) BitmapSize(Sprite sprite, float scale) =>
        (Math.Clamp((int)MathF.Ceiling(sprite.Width * scale), 1, MaxSide), Math.Clamp((int)MathF.Ceiling(sprite.Height * scale), 1, MaxSide));

    private static long BitmapBytes(Sprite sprite, float scale)
    {
        var (width, height) = BitmapSize(sprite, scale);
        return width * (long)height * 4;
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
        UploadInStrips(texture, bitmap);
        if (AllOpaque(bitmap))
            texture.Tag = OpaqueTag;
        RenderCounters.Uploads++;
        RenderCounters.UploadBytes += bitmap.ByteCount;
        converted?.Dispose();
        return texture;
    }

    // Pixels go to the driver a band of rows at a time through one small buffer: a copy of the whole picture
    // (SKBitmap.Bytes) would be a new large managed array per upload, one to eight MB of garbage that only a full
    // collection frees.
    private const int StripBytes = 256 * 1024;
    private readonly byte[] strip = new byte[StripBytes];

    private unsafe void UploadInStrips(Texture2D texture, SKBitmap bitmap)
    {
        var rowBytes = bitmap.Width * 4;
        var rowsPerStrip = Math.Max(1, StripBytes / rowBytes);
        var pixels = (byte*)bitmap.GetPixels();
        var stride = bitmap.RowBytes;
        for (var top = 0; top < bitmap.Height; top += rowsPerStrip)
        {
            var rows = Math.Min(rowsPerStrip, bitmap.Height - top);
            for (var row = 0; row < rows; row++)
                new ReadOnlySpan<byte>(pixels + (top + row) * (long)stride, rowBytes).CopyTo(strip.AsSpan(row * rowBytes));
            texture.SetData(0, new XRectangle(0, top, bitmap.Width, rows), strip, 0, rows * rowBytes);
        }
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
        var pending = Volatile.Read(ref warmingUp);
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
        Volatile.Write(ref warmingUp, null);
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
            StartTrace.Mark("picture library warmed up");
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The real pictures report their own trouble when they are drawn.
            Log.Debug($"The picture warm-up failed: {e.Message}");
        }
    }

    public void Dispose()
    {
        queue.CompleteAdding();
        foreach (var job in inFlight)
        {
            // What no worker took is not drawn any more; what one is drawing is waited for.
            if (Interlocked.Exchange(ref job.Taken, 1) == 0)
                job.Done.Set();
            job.Done.Wait();
            job.Result?.Dispose();
        }
        inFlight.Clear();
        foreach (var e in entries)
        {
            e.Bitmap?.Dispose();
            e.Picture?.Dispose();
            foreach (var t in e.BySize.Values)
                t.Texture.Dispose();
        }
        entries.Clear();
        queue.Dispose();
    }
}
