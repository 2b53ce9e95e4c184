/*
 * Compares the patterns BuiltInFont.Pattern returns for different characters, so each fallback is
 * checked against another glyph's pattern and no bitmap is spelled out here.
 */
using Starhelm.Engine.MonoGame;

namespace Starhelm.EndToEnd;

public sealed class BuiltInFontTests
{
    [Theory]
    [InlineData('ñ', 'N')]
    [InlineData('é', 'E')]
    [InlineData('ü', 'U')]
    [InlineData('a', 'A')]
    [InlineData('7', '7')]
    public void The_block_font_draws_accented_and_small_letters_as_their_capitals(char shown, char drawnAs) =>
        Assert.Equal(BuiltInFont.Pattern(drawnAs), BuiltInFont.Pattern(shown));

    [Fact]
    public void Characters_it_does_not_know_are_boxes_and_a_space_is_empty()
    {
        // Two unrelated unknown characters must share one pattern, which must differ from a
        // letter's.
        var box = BuiltInFont.Pattern('船');
        Assert.Equal(box, BuiltInFont.Pattern('€'));
        Assert.NotEqual(box, BuiltInFont.Pattern('O'));
        Assert.DoesNotContain('1', BuiltInFont.Pattern(' '));
    }
}
