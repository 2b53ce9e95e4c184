/*
 * Checks the string extensions that turn content text into enumeration values and lists, and text
 * into CSV fields and coloured rich text.
 */
using Starhelm.Content;
using Starhelm.Util;

namespace Starhelm.Tests.Content;

public class TextHelpersTests
{
    /// <summary>
    /// Nothing is trimmed, case-folded or read as a number. Any text but an exact name silently
    /// gives Ship.
    /// </summary>
    [Theory]
    [InlineData("Planet2", Location.Planet2)]
    [InlineData("planet2", Location.Ship)]
    [InlineData("2", Location.Ship)]
    [InlineData("", Location.Ship)]
    [InlineData(" Planet1", Location.Ship)]
    public void ToEnum_takes_exact_names_only(string text, Location expected) => Assert.Equal(expected, text.ToEnum<Location>());

    [Fact]
    public void ToEnum_falls_back_to_the_zero_value_of_each_enumeration()
    {
        Assert.Equal(ResourceType.Food, "Hunger".ToEnum<ResourceType>());
        Assert.Equal(Character.Commander, "Pilots".ToEnum<Character>());
    }

    /// <summary>
    /// Unlike ToEnum this parse trims, accepts numbers that belong to a member, and reports
    /// failure. "7" has no member, and "Food,Crew" is refused although Enum.TryParse would combine
    /// the names.
    /// </summary>
    [Theory]
    [InlineData(" Crew ", true, ResourceType.Crew)]
    [InlineData("3", true, ResourceType.Planet)]
    [InlineData("crew", false, ResourceType.Food)]
    [InlineData("7", false, ResourceType.Food)]
    [InlineData("Food,Crew", false, ResourceType.Food)]
    [InlineData("", false, ResourceType.Food)]
    public void The_strict_parse_accepts_names_and_defined_numbers(string text, bool ok, ResourceType expected)
    {
        Assert.Equal(ok, TextExtensions.TryParseStrict<ResourceType>(text, out var value));
        Assert.Equal(expected, value);
    }

    /// <summary>
    /// Empty text has no pieces, but a single comma has two empty ones. Null works because an
    /// extension method can be called on it.
    /// </summary>
    [Theory]
    [InlineData("a,,b", new[] { "a", "", "b" })]
    [InlineData("a, b", new[] { "a", " b" })]
    [InlineData("", new string[0])]
    [InlineData(null, new string[0])]
    [InlineData(",", new[] { "", "" })]
    public void ReadCommaSepparatedList_keeps_blanks_and_empty_pieces(string? text, string[] expected) =>
        Assert.Equal(expected, text.ReadCommaSepparatedList(s => s));

    /// <summary>
    /// Inner quotes are removed, a comma makes the field quoted, and line breaks become visible
    /// escapes so that a row stays on one line.
    /// </summary>
    [Theory]
    [InlineData("1,\"2\"", "\"1,2\"")]
    [InlineData("line\nbreak", "line\\nbreak")]
    [InlineData("a\r\nb", "a\\r\\nb")]
    [InlineData("plain", "plain")]
    [InlineData(null, "")]
    public void ToCsvField_makes_one_safe_field(string? text, string expected) => Assert.Equal(expected, text.ToCsvField());

    [Fact]
    public void Color_wraps_in_a_rich_text_tag() => Assert.Equal("<color=#ff0000>Alert</color>", "Alert".Color("#ff0000"));
}
