using FontStashSharp;
using FontStashSharp.Interfaces;
using FontStashSharp.Rasterizers.StbTrueTypeSharp;
using Starhelm.Engine.Core;
using Starhelm.Engine.Ui;

namespace Starhelm.Engine.MonoGame;

/// <summary>
/// The font chain text is drawn with (a Latin font, then a CJK one for what the first lacks) and its metrics,
/// measured at one reference size and scaled, so the engine's layout and the drawn glyphs agree. With no font
/// on the system it says so once and falls back to <see cref="BuiltInFont"/>.
/// </summary>
internal sealed class FontLibrary : IFontMetrics, IDisposable
{
    private const float ReferenceSize = 64f;

    /// <summary>
    /// How much larger the CJK face draws than its nominal size. The rasterizer sizes each face by its ascent plus
    /// descent, and Noto Sans CJK's are taller than Noto Sans's (1.448 against 1.362 em), so at one size its em
    /// came out 6% smaller and Chinese and Japanese read smaller than Latin beside them; the faces are designed
    /// to match at equal em.
    /// </summary>
    public const float CjkScale = 1.448f / 1.362f;

    private readonly GlyphWorker glyphWorker = new();
    private readonly ScaledFontLoader loader;
    private readonly Dictionary<int, float> advances = [];
    private readonly FontSystem? fonts;
    private readonly DynamicSpriteFont? reference;
    private readonly float referenceLineHeight;
    private readonly char[] one = new char[2];

    // Chinese and Japanese glyphs take a large font; for other languages it is read only when a text needs it.
    private FontFile? pendingCjk;

    public FontLibrary(FontFile? latinFile, FontFile? cjkFile, bool readCjkNow = true)
    {
        loader = new ScaledFontLoader(glyphWorker);
        var system = new FontSystem(new FontSystemSettings { PremultiplyAlpha = true, TextureWidth = 1024, TextureHeight = 1024, FontLoader = loader })
        {
            // Pen positions come from our own layout; kerning would move glyphs away from what was measured.
            UseKernings = false,
        };
        var loaded = new List<string>();
        var latinLoaded = latinFile is { } latin && AddFont(system, latin, 1f);
        if (latinLoaded)
            loaded.Add(latinFile.ToString()!);
        if (cjkFile is { } cjk)
        {
            // Without a usable Latin font the CJK one draws everything, so it cannot wait.
            if (readCjkNow || !latinLoaded)
            {
                if (AddFont(system, cjk, latinLoaded ? CjkScale : 1f))
                    loaded.Add(cjk.ToString());
            }
            else
            {
                pendingCjk = cjkFile;
                loaded.Add(cjkFile + " (read when first needed)");
            }
        }
        if (loaded.Count == 0)
        {
            Log.Error("No usable font was found on this system (looked for Noto Sans, DejaVu Sans and a CJK font through fontconfig and in the font folders); texts are drawn with the built-in block font. Install fonts-noto-core and fonts-noto-cjk (or fonts-droid-fallback).");
            system.Dispose();
            return;
        }
        if (cjkFile == null)
            Log.Warning("No font for Chinese and Japanese was found; those texts will miss glyphs. Install fonts-noto-cjk or fonts-droid-fallback.");
        Log.Info($"Fonts: {string.Join(", ", loaded)}");
        fonts = system;
        reference = system.GetFont(ReferenceSize);
        referenceLineHeight = reference.LineHeight;
    }

    private bool AddFont(FontSystem system, FontFile file, float scale)
    {
        try
        {
            var data = File.ReadAllBytes(file.Path);
            if (FontCollection.IsCollection(data))
                data = FontCollection.Face(data, file.Face);
            loader.NextScale = scale;
            system.AddFont(data);
            return true;
        }
        // The rasterizer reports a file it cannot read as a plain Exception ("stbtt_InitFont failed"), so
        // anything but running out of memory means this font is unusable.
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error($"The font {file} cannot be loaded: {e.Message}");
            return false;
        }
    }

    // Ideographs, kana, hangul and the full-width forms start here; the Latin font has none of them.
    private const int FirstCjkCodepoint = 0x2E80;

    // Nor has it the arrows (the tutorial's "← / →"): the CJK font draws those too.
    private static bool NeedsCjk(int codepoint) => codepoint >= FirstCjkCodepoint || codepoint is >= 0x2190 and <= 0x21FF;

    // Every text is laid out (and so measured here) before it is drawn, so the font is in place for its glyphs.
    private void ReadCjkFor(int codepoint)
    {
        if (pendingCjk is not { } file || !NeedsCjk(codepoint) || fonts == null)
            return;
        pendingCjk = null;
        if (AddFont(fonts, file, CjkScale))
            Log.Info($"Font read for Chinese and Japanese text: {file}");
    }

    /// <summary>False when drawing with the built-in block font.</summary>
    public bool HasFonts => fonts != null;

    public DynamicSpriteFont? GetFont(float pixelSize) => fonts?.GetFont(MathF.Max(1f, MathF.Round(pixelSize)));

    public float Advance(int codepoint, float size)
    {
        if (reference == null)
            return size * 2f / 3f;
        if (!advances.TryGetValue(codepoint, out var advance))
        {
            ReadCjkFor(codepoint);
            if (SourceOf(codepoint) is ({ } source, var glyphId))
            {
                // The advance alone: rasterizing the glyph at the reference size only to measure it would cost the
                // drawing thread time and the atlas room for glyphs nobody sees.
                source.GetGlyphMetrics(glyphId, ReferenceSize, out var whole, out _, out _, out _, out _);
                advance = whole;
            }
            else
            {
                var length = char.ConvertFromUtf32(codepoint).AsSpan().TryCopyTo(one) ? (codepoint > 0xFFFF ? 2 : 1) : 1;
                var glyphs = reference.GetGlyphs(new string(one, 0, length), Microsoft.Xna.Framework.Vector2.Zero);
                advance = glyphs.Count > 0 ? glyphs[0].XAdvance : ReferenceSize / 2f;
            }
            advances[codepoint] = advance;
        }
        return advance * size / ReferenceSize;
    }

    // The font the atlas draws a codepoint with: the first one that has it, as the font system picks.
    private (PreparedFontSource? Source, int GlyphId) SourceOf(int codepoint)
    {
        foreach (var source in loader.Sources)
        {
            if (source.GetGlyphId(codepoint) is { } id)
                return (source, id);
        }
        return (null, 0);
    }

    /// <summary>
    /// How many glyphs of this part of the text would have to be rasterized on the drawing thread to draw it at
    /// <paramref name="pixelSize"/> now; those are asked of the glyph worker meanwhile.
    /// </summary>
    public int MissingGlyphs(string text, int start, int length, int pixelSize)
    {
        var missing = 0;
        for (var i = start; i < start + length; i++)
        {
            var codepoint = char.IsHighSurrogate(text[i]) && i + 1 < start + length ? char.ConvertToUtf32(text[i], text[++i]) : text[i];
            if (SourceOf(codepoint) is ({ } source, var glyphId) && !source.Ready(glyphId, pixelSize))
                missing++;
        }
        return missing;
    }

    public float LineHeight(float size) => reference == null ? size * 1.25f : referenceLineHeight * size / ReferenceSize;

    public void Dispose()
    {
        fonts?.Dispose();
        glyphWorker.Dispose();
    }

    /// <summary>
    /// Reads fonts with the usual rasterizer, the next one drawn at <see cref="NextScale"/> of the asked size, each
    /// with a twin for the glyph worker.
    /// </summary>
    private sealed class ScaledFontLoader(GlyphWorker worker) : IFontLoader
    {
        private readonly StbTrueTypeSharpLoader inner = new(new StbTrueTypeSharpSettings());

        public float NextScale { get; set; } = 1f;

        public List<PreparedFontSource> Sources { get; } = [];

        public IFontSource Load(byte[] data)
        {
            var source = new PreparedFontSource(Scaled(inner.Load(data)), Scaled(inner.Load(data)), worker);
            Sources.Add(source);
            return source;
        }

        private IFontSource Scaled(IFontSource source) => NextScale == 1f ? source : new ScaledFontSource(source, NextScale);
    }

    // Glyphs grow about the shared baseline; the line metrics stay those of the asked size so lines keep their spacing.
    private sealed class ScaledFontSource(IFontSource inner, float scale) : IFontSource
    {
        public int? GetGlyphId(int codepoint) => inner.GetGlyphId(codepoint);

        public void GetMetricsForSize(float fontSize, out int ascent, out int descent, out int lineHeight) =>
            inner.GetMetricsForSize(fontSize, out ascent, out descent, out lineHeight);

        public void GetGlyphMetrics(int glyphId, float fontSize, out int advance, out int x0, out int y0, out int x1, out int y1) =>
            inner.GetGlyphMetrics(glyphId, fontSize * scale, out advance, out x0, out y0, out x1, out y1);

        public int GetGlyphKernAdvance(int previousGlyphId, int glyphId, float fontSize) =>
            inner.GetGlyphKernAdvance(previousGlyphId, glyphId, fontSize * scale);

        public void RasterizeGlyphBitmap(int glyphId, float fontSize, byte[] buffer, int startIndex, int outWidth, int outHeight, int outStride) =>
            inner.RasterizeGlyphBitmap(glyphId, fontSize * scale, buffer, startIndex, outWidth, outHeight, outStride);

        public void Dispose() => inner.Dispose();
    }
}
