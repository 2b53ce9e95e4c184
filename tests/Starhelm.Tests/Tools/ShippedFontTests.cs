using System.Globalization;
using Starhelm.Tools.Fonts;

namespace Starhelm.Tests.Tools;

/// <summary>The fonts the game ships draw every character its tables hold, so a new text cannot show empty boxes.</summary>
public sealed class ShippedFontTests
{
    [Fact]
    public void Every_character_of_every_table_has_a_glyph_in_the_shipped_fonts()
    {
        var assets = ShippedContentTests.RepositoryAssets();
        var fonts = ShippedFonts.Read(assets);
        var problems = new List<string>();
        foreach (var table in GameCharacters.Tables(assets))
        {
            var characters = GameCharacters.OfTable(table);
            foreach (var face in new[] { ShippedFonts.ChineseFace, ShippedFonts.JapaneseFace })
            {
                foreach (var c in ShippedFonts.Missing(characters, fonts, face))
                    problems.Add(string.Create(CultureInfo.InvariantCulture, $"{Path.GetFileName(table)}: U+{c:X4} '{char.ConvertFromUtf32(c)}' is in neither {ShippedFonts.Latin} nor {face}"));
            }
        }
        Assert.True(problems.Count == 0, "Run `starhelm-tools fonts` to cut the fonts again:\n" + string.Join("\n", problems.Distinct()));
    }

    [Fact]
    public void The_character_map_reader_tells_a_present_glyph_from_a_missing_one()
    {
        var fonts = ShippedFonts.Read(ShippedContentTests.RepositoryAssets());
        var latin = fonts.Single(f => f.File == ShippedFonts.Latin).Map;
        var japanese = fonts.Single(f => f.File == ShippedFonts.JapaneseFace).Map;
        // Both sides of each face's subset: what the tables use is in, what no text uses is not.
        Assert.True(latin.Contains('A') && latin.Contains('é'));
        Assert.False(latin.Contains('船'));
        Assert.True(japanese.Contains('船') && japanese.Contains('の'));
        Assert.False(japanese.Contains('龘'));
        Assert.Equal(["'龘'"], ShippedFonts.Missing(GameCharacters.Codepoints("A船龘"), fonts, ShippedFonts.JapaneseFace).Select(c => $"'{char.ConvertFromUtf32(c)}'"));
    }
}
