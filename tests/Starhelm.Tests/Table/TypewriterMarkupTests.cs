/*
 * Pins down the markup rules behind the typewriter: a text is animated only if the marker opens
 * it, and a pause token counts only when its number is well formed, otherwise it stays as text.
 */
using Starhelm.Table;

namespace Starhelm.Tests.Table;

public class TypewriterMarkupTests
{
    /// <summary>
    /// Removing a token leaves the spaces around it, hence the two spaces in "Plain  stays". Pause
    /// tokens are dropped even when the marker is missing.
    /// </summary>
    [Theory]
    [InlineData("[animate]Hello[stop_0.5] you", "Hello you")]
    [InlineData("Plain [stop_1] stays", "Plain  stays")]
    [InlineData("[animate]A[stop_1]B", "AB")]
    [InlineData("[animate]Wait[stop_5.] there", "Wait[stop_5.] there")]
    [InlineData("[animate][stop_5.]B", "[stop_5.]B")] // a part that only starts like a pause is text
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
        Assert.False(TypewriterMarkup.IsPause("[stop_5.]B"));
    }

    /// <summary>
    /// A token cut off by the end of the text is reported as far as it goes.
    /// </summary>
    [Theory]
    [InlineData("[animate]Wait[stop_0.5] there", new string[0])]
    [InlineData("[animate][stop_5.]B and [stop_x] then [stop_", new[] { "[stop_5.]", "[stop_x]", "[stop_" })]
    public void Tokens_that_look_like_pauses_but_are_not_are_found(string text, string[] malformed) =>
        Assert.Equal(malformed, TypewriterMarkup.MalformedPauses(text));
}
