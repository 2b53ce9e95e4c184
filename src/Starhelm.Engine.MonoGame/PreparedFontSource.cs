using System.Collections.Concurrent;
using FontStashSharp.Interfaces;

namespace Starhelm.Engine.MonoGame;

/// <summary>
/// A font source whose glyph bitmaps can be rasterized ahead, on a worker, by a twin of the source that nothing
/// else touches. When the glyph atlas then asks for a bitmap on the drawing thread it is copied, not rasterized:
/// a new text costs the drawing thread a copy per glyph instead of up to tens of milliseconds of rasterizing.
/// </summary>
internal sealed class PreparedFontSource(IFontSource drawing, IFontSource worker, GlyphWorker queue) : IFontSource
{
    private readonly record struct GlyphKey(int GlyphId, int Size);

    private sealed record Bitmap(int Width, int Height, byte[] Pixels);

    // Rasterized ahead and not yet taken by the atlas.
    private readonly ConcurrentDictionary<GlyphKey, Bitmap> prepared = new();
    // False while the worker has it; true once nothing is to be waited for (in the atlas, which never forgets a
    // glyph, or left to the drawing thread because the worker could not make it).
    private readonly ConcurrentDictionary<GlyphKey, bool> known = new();

    public int? GetGlyphId(int codepoint) => drawing.GetGlyphId(codepoint);

    /// <summary>
    /// True when the glyph can be drawn at this size without rasterizing on the drawing thread; otherwise its
    /// bitmap is asked of the worker and false is returned.
    /// </summary>
    public bool Ready(int glyphId, int size)
    {
        var key = new GlyphKey(glyphId, size);
        if (prepared.ContainsKey(key) || (known.TryGetValue(key, out var inAtlas) && inAtlas))
            return true;
        if (known.TryAdd(key, false))
            queue.Post(() => Prepare(key));
        return false;
    }

    private void Prepare(GlyphKey key)
    {
        try
        {
            worker.GetGlyphMetrics(key.GlyphId, key.Size, out _, out var x0, out var y0, out var x1, out var y1);
            var width = Math.Max(0, x1 - x0);
            var height = Math.Max(0, y1 - y0);
            var pixels = new byte[width * height];
            if (pixels.Length > 0)
                worker.RasterizeGlyphBitmap(key.GlyphId, key.Size, pixels, 0, width, height, width);
            prepared[key] = new Bitmap(width, height, pixels);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            known[key] = true;
            Core.Log.Warning($"Glyph {key.GlyphId} at {key.Size} px could not be prepared ahead ({e.Message}); it is drawn the slow way.");
        }
    }

    public void GetMetricsForSize(float fontSize, out int ascent, out int descent, out int lineHeight) =>
        drawing.GetMetricsForSize(fontSize, out ascent, out descent, out lineHeight);

    public void GetGlyphMetrics(int glyphId, float fontSize, out int advance, out int x0, out int y0, out int x1, out int y1) =>
        drawing.GetGlyphMetrics(glyphId, fontSize, out advance, out x0, out y0, out x1, out y1);

    public int GetGlyphKernAdvance(int previousGlyphId, int glyphId, float fontSize) =>
        drawing.GetGlyphKernAdvance(previousGlyphId, glyphId, fontSize);

    public void RasterizeGlyphBitmap(int glyphId, float fontSize, byte[] buffer, int startIndex, int outWidth, int outHeight, int outStride)
    {
        var key = new GlyphKey(glyphId, (int)MathF.Round(fontSize));
        known[key] = true;
        if (key.Size == fontSize && prepared.TryRemove(key, out var bitmap) && bitmap.Width == outWidth && bitmap.Height == outHeight)
        {
            for (var row = 0; row < outHeight; row++)
                Array.Copy(bitmap.Pixels, row * outWidth, buffer, startIndex + row * outStride, outWidth);
            RenderCounters.GlyphsCopied++;
            return;
        }
        RenderCounters.GlyphsRasterized++;
        drawing.RasterizeGlyphBitmap(glyphId, fontSize, buffer, startIndex, outWidth, outHeight, outStride);
    }

    public void Dispose()
    {
        drawing.Dispose();
        worker.Dispose();
    }
}
