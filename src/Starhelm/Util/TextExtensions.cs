using System.Globalization;
using System.Text;

namespace Starhelm.Util;

/// <summary>Small text helpers used across the game and its content readers.</summary>
public static class TextExtensions
{
    /// <summary>
    /// The value whose name is exactly <paramref name="strEnumValue"/> (case-sensitive); otherwise the zero value.
    /// Numbers written as text are not names.
    /// </summary>
    public static T ToEnum<T>(this string strEnumValue) where T : struct, Enum
    {
        ArgumentNullException.ThrowIfNull(strEnumValue);
        foreach (var name in Enum.GetNames<T>())
        {
            if (string.Equals(name, strEnumValue, StringComparison.Ordinal))
                return Enum.Parse<T>(name);
        }
        return default;
    }

    /// <summary>
    /// The strict parse of content values: surrounding blanks ignored, then an exact value name or a decimal
    /// integer that is one of the values. Anything else fails.
    /// </summary>
    public static bool TryParseStrict<T>(string? text, out T value) where T : struct, Enum
    {
        value = default;
        if (text == null)
            return false;
        var trimmed = text.Trim();
        foreach (var name in Enum.GetNames<T>())
        {
            if (string.Equals(name, trimmed, StringComparison.Ordinal))
            {
                value = Enum.Parse<T>(name);
                return true;
            }
        }
        if (int.TryParse(trimmed, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var number))
        {
            // An integer outside the enumeration would be a value nothing else understands.
            var candidate = (T)Enum.ToObject(typeof(T), number);
            if (Enum.IsDefined(candidate))
            {
                value = candidate;
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Splits at every "," without trimming; empty pieces stay. An absent or empty text gives no items.
    /// </summary>
    public static List<T> ReadCommaSepparatedList<T>(this string? s, Func<string, T> convertFunction)
    {
        var result = new List<T>();
        if (string.IsNullOrEmpty(s))
            return result;
        foreach (var piece in s.Split(','))
            result.Add(convertFunction(piece));
        return result;
    }

    /// <summary>Rich-text colouring.</summary>
    public static string Color(this string s, string color) => string.Format(CultureInfo.InvariantCulture, "<color={0}>{1}</color>", color, s);

    /// <summary>Makes a text safe as one CSV field of the translation tables.</summary>
    public static string ToCsvField(this string? s)
    {
        if (s == null)
            return "";
        var text = s.Replace("\"", "", StringComparison.Ordinal);
        if (text.Contains(','))
            text = "\"" + text + "\"";
        var builder = new StringBuilder(text.Length);
        foreach (var c in text)
        {
            if (c == '\n')
                builder.Append("\\n");
            else if (c == '\r')
                builder.Append("\\r");
            else
                builder.Append(c);
        }
        return builder.ToString();
    }
}
