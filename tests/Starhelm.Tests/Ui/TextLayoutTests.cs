using Starhelm.Engine.Rendering;
using Starhelm.Engine.Ui;

namespace Starhelm.Tests.Ui;

public sealed class TextLayoutTests
{
    // With the approximate metrics at size 10: Latin 5 wide, space 3.33, CJK 10, line 12.5.
    private static readonly IFontMetrics Metrics = new ApproximateFontMetrics();

    private static TextSettings Settings(float size = 10, bool wrap = true, TextAnchor alignment = TextAnchor.UpperLeft) => new()
    {
        FontSize = size,
        Wrap = wrap,
        Alignment = alignment,
        LineSpacing = 1f,
        RichText = true,
        MinSize = 4,
        MaxSize = size,
    };

    private static string[] Lines(TextLayout layout) => Enumerable.Range(0, layout.LineCount).Select(layout.LineText).ToArray();

    [Theory]
    [InlineData("alpha beta gamma delta", 60, new[] { "alpha beta ", "gamma delta" })] // breaks at the space that fits
    [InlineData("alpha beta gamma", 1000, new[] { "alpha beta gamma" })]
    [InlineData("abcdefghijkl", 30, new[] { "abcdef", "ghijkl" })]              // a word longer than the line is cut
    [InlineData("one\ntwo", 1000, new[] { "one", "two" })]
    [InlineData("船长接过了舵轮。", 45, new[] { "船长接过", "了舵轮。" })]      // CJK breaks between characters…
    [InlineData("船长接过了。舵轮", 50, new[] { "船长接过", "了。舵轮" })]      // …but never before closing punctuation
    public void Lines_break_where_the_script_allows(string text, float width, string[] expected)
    {
        var layout = new TextLayout();
        layout.Build(text, Settings(), Metrics, width, 1000);
        Assert.Equal(expected, Lines(layout).Select(l => l.TrimEnd(' ') == l ? l : l).ToArray());
    }

    [Theory]
    [InlineData("alpha beta gamma", 60, new[] { "alpha ", "beta gamma" })]                   // "gamma" alone is pulled up a word
    [InlineData("one two three four five six seven", 80, new[] { "one two three ", "four five ", "six seven" })] // as many lines, evened out
    [InlineData("abcdefghijkl x", 60, new[] { "abcdefghijkl ", "x" })]                       // unless no choice avoids it
    [InlineData("船长接过了舵轮", 50, new[] { "船长接", "过了舵轮" })]                         // CJK: at least three on the last line
    [InlineData("船は進みます。", 60, new[] { "船は進", "みます。" })]                         // never "す。" alone
    [InlineData("船长接过了舵轮。飞船继续航行", 100, new[] { "船长接过了舵轮。飞船", "继续航行" })] // a last line of four stays
    public void A_last_line_of_one_word_is_avoided_where_the_lines_can_be_balanced(string text, float width, string[] expected)
    {
        var layout = new TextLayout();
        layout.Build(text, Settings(), Metrics, width, 1000);
        Assert.Equal(expected, Lines(layout));
        foreach (var g in layout.Glyphs)
            Assert.True(!g.Visible || g.X + g.Advance <= width + 0.01f);
    }

    // Ten Latin characters of size 10 are 50 wide and 12.5 tall; at the player's 150 % they would be 75 by 18.75.
    [Theory]
    [InlineData(true, 1.5f, 1000f, 15f)]  // room enough: best fit reaches its maximum times the scale
    [InlineData(true, 1.5f, 60f, 12f)]    // it grows only as far as the box holds it
    [InlineData(true, 1.5f, 20f, 4f)]     // a box too small even at 100 % keeps the minimum, not a scaled one
    [InlineData(false, 1.5f, 1000f, 15f)] // a fixed size grows by the scale where it fits…
    [InlineData(false, 1.5f, 60f, 12f)]   // …else to the largest whole size that still fits…
    [InlineData(false, 1.5f, 40f, 10f)]   // …and never below its own size
    [InlineData(false, 1f, 1000f, 10f)]
    public void The_players_text_size_grows_a_text_only_as_far_as_its_box_has_room(bool bestFit, float scale, float width, float expected)
    {
        var layout = new TextLayout();
        var settings = Settings(10, wrap: false);
        settings.BestFit = bestFit;
        layout.Build("abcdefghij", settings, Metrics, width, 100, scale);
        Assert.Equal(expected, layout.FontSize);
    }

    [Fact]
    public void Best_fit_takes_the_largest_size_that_fits_and_never_goes_below_the_minimum()
    {
        var layout = new TextLayout();
        var settings = Settings(40);
        settings.BestFit = true;
        settings.MinSize = 6;
        settings.MaxSize = 40;
        // Ten Latin characters on one line of 100: size 20 is exactly 100 wide and 25 tall.
        layout.Build("abcdefghij", settings, Metrics, 100, 25);
        Assert.Equal(20, layout.FontSize);
        Assert.Equal(1, layout.LineCount);

        layout.Build("abcdefghij abcdefghij abcdefghij abcdefghij", settings, Metrics, 30, 10);
        Assert.Equal(6, layout.FontSize);
    }

    [Fact]
    public void Colour_tags_colour_their_glyphs_and_unknown_tags_stay_as_written()
    {
        var layout = new TextLayout();
        layout.Build("a<color=#FF000080>b<color=lime>c</color>d</color>e<color=nope>f</color>", Settings(), Metrics, 1000, 100);
        Assert.Equal("abcde<color=nope>f</color>", layout.PlainText);
        var glyphs = layout.Glyphs.ToArray();
        Assert.False(glyphs[0].Tagged);
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), glyphs[1].Color);
        Assert.Equal(Color.FromHex("#00FF00"), glyphs[2].Color);
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), glyphs[3].Color);
        Assert.False(glyphs[4].Tagged);
        Assert.False(glyphs[5].Tagged);
        // Tags take no room.
        Assert.Equal(5f, glyphs[1].X, 3);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0, 100)]
    [InlineData(TextAnchor.MiddleCenter, 40, 56.25f)]   // line 20 wide, 12.5 tall, in 100×100
    [InlineData(TextAnchor.LowerRight, 80, 12.5f)]
    public void Alignment_places_the_block_in_its_box(TextAnchor alignment, float x, float top)
    {
        var layout = new TextLayout();
        layout.Build("abcd", Settings(alignment: alignment), Metrics, 100, 100);
        Assert.Equal(x, layout.Glyphs[0].X, 3);
        Assert.Equal(top, layout.Glyphs[0].LineTop, 3);
    }

    [Fact]
    public void A_text_component_lays_out_again_only_when_something_changed()
    {
        var ui = new UiHarness();
        var o = ui.Rect("Label", new System.Numerics.Vector2(0.5f, 0.5f), new System.Numerics.Vector2(100, 100), System.Numerics.Vector2.Zero);
        var text = o.AddComponent<Text>(t =>
        {
            t.Value = "alpha beta";
            t.FontSize = 10;
        });
        ui.Step();
        Assert.Equal(1, text.Layout.LineCount);
        ((RectTransform)o.Transform).SizeDelta = new System.Numerics.Vector2(30, 100);
        ui.Step();
        Assert.Equal(2, text.Layout.LineCount);
        var run = Assert.Single(ui.Drawn("Label"));
        Assert.Equal(DrawKind.Text, run.Kind);
        Assert.Same(text.Layout, run.Payload);

        // The three kinds of text display are told apart by type.
        var rich = ui.Rect("Rich", new System.Numerics.Vector2(0.5f, 0.5f), new System.Numerics.Vector2(100, 100), System.Numerics.Vector2.Zero);
        rich.AddComponent<RichTextLabel>();
        Assert.Null(rich.GetComponent<Text>());
        Assert.NotNull(rich.GetComponent<TextGraphic>());
    }
}
