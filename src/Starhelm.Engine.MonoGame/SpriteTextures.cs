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
    private long uses;
    private readonly GraphicsDevice device;
    private readonly List<Entry> entries = [];

    public SpriteTextures(GraphicsDevice device) => this.device = device;

    private sealed class Entry
    {
        public bool Failed;
        public SKPicture? Picture;
        public Texture2D? Bitmap;
        public readonly Dictionary<int, (Texture2D Texture, long LastUse)> BySize = [];
    }

    /// <summary>The texture for drawing <paramref name="sprite"/> about <paramref name="pixelWidth"/>×<paramref name="pixelHeight"/> pixels, or null.</summary>
    public Texture2D? Get(Sprite sprite, float pixelWidth, float pixelHeight)
    {
        if (sprite.BackendData is not Entry entry)
        {
            entry = new Entry();
            sprite.BackendData = entry;
            entries.Add(entry);
            Load(sprite, entry);
        }
        if (entry.Failed)
            return null;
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
        var texture = Rasterize(sprite, entry.Picture!, bucket / 64f);
        if (texture == null)
        {
            entry.Failed = true;
            return null;
        }
        // A few sizes per picture are kept (a resized window or a zooming card); the least recently drawn goes.
        if (entry.BySize.Count >= MaxSizesPerPicture)
        {
            var oldest = entry.BySize.MinBy(kv => kv.Value.LastUse);
            oldest.Value.Texture.Dispose();
            entry.BySize.Remove(oldest.Key);
        }
        entry.BySize[bucket] = (texture, uses);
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
                using var decoded = SKBitmap.Decode(sprite.FilePath);
                if (decoded == null)
                {
                    Fail(sprite, entry, "it is not a picture SkiaSharp can decode");
                    return;
                }
                entry.Bitmap = Upload(decoded);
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

    private Texture2D? Rasterize(Sprite sprite, SKPicture picture, float scale)
    {
        var width = Math.Clamp((int)MathF.Ceiling(sprite.Width * scale), 1, MaxSide);
        var height = Math.Clamp((int)MathF.Ceiling(sprite.Height * scale), 1, MaxSide);
        try
        {
            using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
            using (var canvas = new SKCanvas(bitmap))
            {
                canvas.Clear(SKColors.Transparent);
                canvas.Scale(width / sprite.Width, height / sprite.Height);
                canvas.DrawPicture(picture);
                canvas.Flush();
            }
            return Upload(bitmap);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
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

    public void Dispose()
    {
        foreach (var e in entries)
        {
            e.Bitmap?.Dispose();
            e.Picture?.Dispose();
            foreach (var t in e.BySize.Values)
                t.Texture.Dispose();
        }
        entries.Clear();
    }
}
