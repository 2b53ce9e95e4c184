/*
 * Checks how fonts are found and what they measure, without opening a window. FontLocator picks a
 * Latin and a CJK font file, FontLibrary loads the pair and gives advances and line heights, and
 * TextLayout wraps text with those numbers. The first and last tests need fonts installed on the
 * machine, while the middle one also needs the fonts shipped beside the test assembly.
 */
using Starhelm.Engine.MonoGame;
using Starhelm.Engine.Ui;

namespace Starhelm.EndToEnd;

/// <summary>The real fonts of the system, measured without a window.</summary>
public sealed class FontTests
{
    [Fact]
    public void The_system_fonts_give_metrics_that_scale_and_cover_every_script()
    {
        var (latin, cjk) = FontLocator.Locate();
        Assert.True(latin != null, "No Latin font found: install fonts-noto-core.");
        Assert.True(cjk != null, "No CJK font found: install fonts-noto-cjk or fonts-droid-fallback.");
        using var fonts = new FontLibrary(latin, cjk);
        Assert.True(fonts.HasFonts);

        Assert.True(fonts.Advance('W', 40) > fonts.Advance('i', 40) * 2);
        // Doubling the size must double the advance, compared to three decimal places.
        Assert.Equal(fonts.Advance('a', 40) * 2, fonts.Advance('a', 80), 3);
        // Ideographs and kana come from the second font, close to a square each (the size counts the whole line, not the em).
        Assert.InRange(fonts.Advance('船', 40), 26, 44);
        Assert.InRange(fonts.Advance('の', 40), 26, 44);
        Assert.InRange(fonts.LineHeight(40), 40, 70);

        // Wrapping with the real metrics keeps every line inside the box.
        var layout = new TextLayout();
        var settings = new TextSettings { FontSize = 40, Wrap = true, LineSpacing = 1, RichText = true, MaxSize = 40, MinSize = 10 };
        // The text mixes Japanese, which has no spaces to break at, with German words, so both
        // ways of wrapping are exercised with both fonts.
        layout.Build("日本語：船長が舵を取り、船は進む。Die Kapitänin übernimmt das Steuer.", settings, fonts, 400, 1000);
        Assert.True(layout.LineCount >= 3);
        // Invisible glyphs may pass the edge. The half unit above 400 absorbs rounding in the
        // summed advances.
        foreach (var g in layout.Glyphs)
            Assert.True(!g.Visible || g.X + g.Advance <= 400.5f, $"'{char.ConvertFromUtf32(g.Codepoint)}' runs past the edge");
    }

    [Fact]
    public void The_shipped_fonts_come_first_and_the_system_fonts_stand_in_for_missing_ones()
    {
        var shipped = Path.Combine(AppContext.BaseDirectory, "assets", "Fonts");
        var (latin, cjk) = FontLocator.Locate(simplifiedChinese: false, shippedFolder: shipped);
        Assert.Equal(Path.Combine(shipped, FontLocator.ShippedLatin), latin?.Path);
        Assert.Equal(Path.Combine(shipped, FontLocator.ShippedJapanese), cjk?.Path);
        // Only the language flag differs from the call above, and it alone swaps the second font.
        Assert.Equal(Path.Combine(shipped, FontLocator.ShippedChinese), FontLocator.Locate(simplifiedChinese: true, shippedFolder: shipped).Cjk?.Path);

        // A shipped folder that exists but holds no fonts must lead to the system fonts, not to
        // paths inside it.
        var empty = Directory.CreateTempSubdirectory("starhelm-noshipped-").FullName;
        try
        {
            var (systemLatin, systemCjk) = FontLocator.Locate(shippedFolder: empty);
            Assert.True(systemLatin != null && systemCjk != null, "no system fonts to fall back on: install fonts-noto-core and fonts-noto-cjk");
            Assert.DoesNotContain(empty, systemLatin!.Value.Path, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(empty, true);
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(99)]   // no such face: the first
    public void A_face_of_a_font_collection_loads_on_its_own(int face)
    {
        const string collection = "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc";
        // Where this collection is not installed the test passes without checking anything.
        if (!File.Exists(collection))
            return;
        // With no second font, the ideograph below can only be measured from the chosen face
        // itself.
        using var fonts = new FontLibrary(new FontFile(collection, face), null);
        Assert.True(fonts.HasFonts);
        Assert.InRange(fonts.Advance('船', 40), 26, 44);
        Assert.True(fonts.Advance('A', 40) > 10);
    }
}
