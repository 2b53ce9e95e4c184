/*
 * Pins down how JsonText maps JSON to .NET values and back: objects become ordered dictionaries,
 * arrays become lists, integers become longs and fractions doubles. Malformed input is checked
 * through both TryParse, which gives an error text, and ParseObject, which gives null.
 */
using Starhelm.Engine.Json;

namespace Starhelm.Tests.Storage;

public class JsonTextTests
{
    [Fact]
    public void Objects_keep_member_order_and_integers_read_as_64_bit()
    {
        // 9007199254740993 is 2^53 + 1, which a double cannot hold; read through one it would end
        // in 992.
        var value = JsonText.Parse("{\"z\": 1, \"a\": [true, null, 2.5, \"t\"], \"m\": {\"big\": 9007199254740993, \"neg\": -3}}");
        var map = Assert.IsType<OrderedDictionary<string, object?>>(value);
        Assert.Equal(["z", "a", "m"], map.Keys);
        Assert.Equal(1L, map["z"]);
        Assert.Equal([true, null, 2.5, "t"], Assert.IsType<List<object?>>(map["a"]));
        var inner = Assert.IsType<OrderedDictionary<string, object?>>(map["m"]);
        Assert.Equal(9007199254740993L, inner["big"]);
        Assert.Equal(-3L, inner["neg"]);
    }

    [Fact]
    public void Writing_keeps_insertion_order_compact_or_indented()
    {
        var map = new OrderedDictionary<string, object?> { ["type"] = "NEW_CAPTAIN", ["year"] = 3018L, ["list"] = new List<object?> { 1, "a" }, ["ok"] = false };
        Assert.Equal("{\"type\":\"NEW_CAPTAIN\",\"year\":3018,\"list\":[1,\"a\"],\"ok\":false}", JsonText.Write(map));
        var indented = JsonText.Write(map, indented: true);
        Assert.Contains("\n", indented);
        // Parsing the indented text and writing it compactly must give the same string, so
        // indentation adds whitespace and nothing else.
        Assert.Equal(JsonText.Write(JsonText.Parse(indented)), JsonText.Write(map));
        // Angle brackets and accented letters stay as they are, where System.Text.Json would
        // escape them by default.
        Assert.Equal("\"<color=#FF0000>ñ</color>\"", JsonText.Write("<color=#FF0000>ñ</color>"));
    }

    [Theory]
    [InlineData("{")]
    [InlineData("[1,]x")]
    [InlineData("")]
    [InlineData("{\"a\\ud800\":1}")]
    [InlineData("[\"\\udc00\"]")]
    public void Malformed_text_is_reported_not_thrown_by_try_parse(string text)
    {
        Assert.False(JsonText.TryParse(text, out _, out var error));
        Assert.NotEmpty(error);
        Assert.Null(JsonText.ParseObject(text));
    }

    [Fact]
    public void A_lone_surrogate_in_the_text_is_malformed_text_too()
    {
        // Here the surrogate is a raw character in the text, while the cases above spell it as a
        // JSON escape.
        var text = "{\"a" + (char)0xD800 + "\":1}";
        Assert.False(JsonText.TryParse(text, out _, out var error));
        Assert.NotEmpty(error);
    }
}
