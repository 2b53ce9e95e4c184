using Starhelm.Table;

namespace Starhelm.Tests.Table;

public class TypewriterMarkupTests
{
    [Theory]
    [InlineData("[animate]Hello[stop_0.5] you", "Hello you")]
    [InlineData("Plain [stop_1] stays", "Plain  stays")]
    [InlineData("[animate]A[stop_1]B", "AB")]
    [InlineData("[animate]Wait[stop_5.] there", "Wait[stop_5.] there")]
    [InlineData("[animate]", "")]
    public void Plain_text_drops_markers_and_pause_tokens(string text, string plain) =>
        Assert.Equal(plain, TypewriterMarkup.PlainText(text));

    [Fact]
    public void Parts_keep_pause_tokens_on_their_own_and_pauses_read_their_seconds()
    {
        Assert.Equal(["Hello", "[stop_0.5]", " you"], TypewriterMarkup.Parts("[animate]Hello[stop_0.5] you"));
        Assert.Equal(0.5f, TypewriterMarkup.PauseSeconds("[stop_.5]"));
        Assert.Equal(2f, TypewriterMarkup.PauseSeconds("[stop_2]"));
        Assert.True(TypewriterMarkup.IsAnimated("[animate]x"));
        Assert.False(TypewriterMarkup.IsAnimated(" [animate]x"));
    }
}
