using System.Buffers;
using System.Globalization;
using System.Text;

namespace Starhelm.Engine.Json;

/// <summary>
/// Writes compact JSON straight into a <see cref="StringBuilder"/>, for hot paths that write large documents
/// every turn. The text is the same, character for character, as <see cref="JsonText.Write"/> gives for the
/// same values: plain ASCII texts are copied as they are, and every other text is escaped by
/// <see cref="JsonText.Write"/> itself. There is no validation: the caller nests correctly.
/// </summary>
public sealed class CompactJsonWriter
{
    // The ASCII characters the standard writer leaves as they are, asked of the standard writer itself.
    private static readonly SearchValues<char> PlainAscii = SearchValues.Create(BuildPlainAscii());

    private bool needsComma;

    public CompactJsonWriter(StringBuilder text) => Text = text;

    public StringBuilder Text { get; }

    /// <summary>Empties the text for a new document.</summary>
    public void Clear()
    {
        Text.Clear();
        needsComma = false;
    }

    public void StartObject()
    {
        Separate();
        Text.Append('{');
        needsComma = false;
    }

    public void EndObject()
    {
        Text.Append('}');
        needsComma = true;
    }

    public void StartArray()
    {
        Separate();
        Text.Append('[');
        needsComma = false;
    }

    public void EndArray()
    {
        Text.Append(']');
        needsComma = true;
    }

    public void PropertyName(string name)
    {
        Separate();
        AppendQuoted(Text, name);
        Text.Append(':');
        needsComma = false;
    }

    public void String(string? value)
    {
        Separate();
        if (value == null)
            Text.Append("null");
        else
            AppendQuoted(Text, value);
        needsComma = true;
    }

    public void Number(long value)
    {
        Separate();
        Text.Append(CultureInfo.InvariantCulture, $"{value}");
        needsComma = true;
    }

    public void Bool(bool value)
    {
        Separate();
        Text.Append(value ? "true" : "false");
        needsComma = true;
    }

    public void Null()
    {
        Separate();
        Text.Append("null");
        needsComma = true;
    }

    /// <summary>A value that is already compact JSON, as written by this writer or <see cref="JsonText.Write"/>.</summary>
    public void Raw(string json)
    {
        Separate();
        Text.Append(json);
        needsComma = true;
    }

    /// <summary>A text as a JSON string: quotes and escapes exactly as <see cref="JsonText.Write"/> does.</summary>
    public static void AppendQuoted(StringBuilder text, string value)
    {
        if (IsPlain(value))
            text.Append('"').Append(value).Append('"');
        else
            text.Append(JsonText.Write(value));
    }

    /// <summary>True when the standard writer copies every character of the text unescaped.</summary>
    public static bool IsPlain(string value) => value.AsSpan().IndexOfAnyExcept(PlainAscii) < 0;

    private void Separate()
    {
        if (needsComma)
            Text.Append(',');
    }

    private static string BuildPlainAscii()
    {
        var plain = new StringBuilder();
        for (var c = (char)0; c < 128; c++)
        {
            var one = c.ToString();
            if (JsonText.Write(one) == "\"" + one + "\"")
                plain.Append(c);
        }
        return plain.ToString();
    }
}
