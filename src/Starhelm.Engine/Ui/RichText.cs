using Starhelm.Engine.Rendering;

namespace Starhelm.Engine.Ui;

/// <summary>The colour tag of rich text: "&lt;color=NAME&gt;…&lt;/color&gt;" with a colour name or #RRGGBB[AA].</summary>
public static class RichText
{
    private static readonly Dictionary<string, Color> Named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["aqua"] = Color.FromHex("#00FFFF"),
        ["black"] = Color.FromHex("#000000"),
        ["blue"] = Color.FromHex("#0000FF"),
        ["brown"] = Color.FromHex("#A52A2A"),
        ["cyan"] = Color.FromHex("#00FFFF"),
        ["darkblue"] = Color.FromHex("#0000A0"),
        ["fuchsia"] = Color.FromHex("#FF00FF"),
        ["green"] = Color.FromHex("#008000"),
        ["grey"] = Color.FromHex("#808080"),
        ["gray"] = Color.FromHex("#808080"),
        ["lightblue"] = Color.FromHex("#ADD8E6"),
        ["lime"] = Color.FromHex("#00FF00"),
        ["magenta"] = Color.FromHex("#FF00FF"),
        ["maroon"] = Color.FromHex("#800000"),
        ["navy"] = Color.FromHex("#000080"),
        ["olive"] = Color.FromHex("#808000"),
        ["orange"] = Color.FromHex("#FFA500"),
        ["purple"] = Color.FromHex("#800080"),
        ["red"] = Color.FromHex("#FF0000"),
        ["silver"] = Color.FromHex("#C0C0C0"),
        ["teal"] = Color.FromHex("#008080"),
        ["white"] = Color.FromHex("#FFFFFF"),
        ["yellow"] = Color.FromHex("#FFFF00"),
    };

    /// <summary>A colour name or hexadecimal colour of the tag, with optional quotes.</summary>
    public static bool TryParseColor(ReadOnlySpan<char> value, out Color color)
    {
        value = value.Trim().Trim('"').Trim('\'');
        if (value.Length > 0 && value[0] == '#')
            return Color.TryParseHex(value.ToString(), out color);
        return Named.TryGetValue(value.ToString(), out color);
    }

    /// <summary>
    /// Length of an opening colour tag at <paramref name="start"/> and its colour, or 0 when there is none
    /// (a tag with an unknown colour stays as written).
    /// </summary>
    public static int MatchOpenTag(string text, int start, out Color color)
    {
        color = Color.White;
        const string open = "<color=";
        if (string.CompareOrdinal(text, start, open, 0, open.Length) != 0)
            return 0;
        var end = text.IndexOf('>', start + open.Length);
        if (end < 0)
            return 0;
        return TryParseColor(text.AsSpan(start + open.Length, end - start - open.Length), out color) ? end - start + 1 : 0;
    }

    /// <summary>Length of a closing colour tag at <paramref name="start"/>, or 0.</summary>
    public static int MatchCloseTag(string text, int start)
    {
        const string close = "</color>";
        return string.CompareOrdinal(text, start, close, 0, close.Length) == 0 ? close.Length : 0;
    }

    /// <summary>The text without its colour tags (what a reader sees).</summary>
    public static string Strip(string text)
    {
        var sb = new System.Text.StringBuilder(text.Length);
        for (var i = 0; i < text.Length;)
        {
            if (text[i] == '<')
            {
                var n = MatchOpenTag(text, i, out _);
                if (n == 0)
                    n = MatchCloseTag(text, i);
                if (n > 0)
                {
                    i += n;
                    continue;
                }
            }
            sb.Append(text[i]);
            i++;
        }
        return sb.ToString();
    }
}
