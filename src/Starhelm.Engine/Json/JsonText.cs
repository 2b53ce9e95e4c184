using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Starhelm.Engine.Json;

/// <summary>
/// JSON into plain values and back. Objects become <see cref="OrderedDictionary{TKey,TValue}"/> keyed by member
/// name in document order, arrays <see cref="List{T}"/>, integers <see cref="long"/>, other numbers
/// <see cref="double"/>, then strings, booleans and null. Writing accepts the same shapes (any
/// <see cref="IDictionary{TKey,TValue}"/> with string keys and any <see cref="System.Collections.IList"/>), plus
/// the other integer types and enumerations by name.
/// </summary>
public static class JsonText
{
    private static readonly JsonDocumentOptions ReadOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = 256,
    };

    /// <summary>Parses a document; throws <see cref="JsonException"/> on malformed text.</summary>
    public static object? Parse(string text)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text, ReadOptions);
        }
        catch (ArgumentException e)
        {
            // A lone surrogate cannot become UTF-8: that is malformed text too, not a fault of the caller.
            throw new JsonException("The text holds a character that is not valid UTF-16 (" + e.Message + ")", e);
        }
        using (document)
        {
            try
            {
                return Convert(document.RootElement);
            }
            catch (InvalidOperationException e)
            {
                // An escaped lone surrogate ("\ud800") is valid JSON syntax but no text.
                throw new JsonException("The text holds an escaped character that is not valid UTF-16 (" + e.Message + ")", e);
            }
        }
    }

    /// <summary>Parses a document, or returns false with the reason when it is malformed.</summary>
    public static bool TryParse(string text, out object? value, out string error)
    {
        try
        {
            value = Parse(text);
            error = "";
            return true;
        }
        catch (JsonException e)
        {
            value = null;
            error = e.Message;
            return false;
        }
    }

    /// <summary>
    /// The member names the root object holds more than once (parsing keeps the last value of each): in a file of
    /// records, two records with one id, which two authors inserting at once can make.
    /// </summary>
    public static List<string> RepeatedRootMembers(string text)
    {
        var repeated = new List<string>();
        try
        {
            using var document = JsonDocument.Parse(text, ReadOptions);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
                return repeated;
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var member in document.RootElement.EnumerateObject())
            {
                if (!seen.Add(member.Name) && !repeated.Contains(member.Name))
                    repeated.Add(member.Name);
            }
        }
        catch (Exception e) when (e is JsonException or ArgumentException)
        {
            // Malformed text is reported by the parse itself.
        }
        return repeated;
    }

    /// <summary>Parses a document whose root must be an object; null when it is malformed or not an object.</summary>
    public static OrderedDictionary<string, object?>? ParseObject(string text) =>
        TryParse(text, out var value, out _) ? value as OrderedDictionary<string, object?> : null;

    public static string Write(object? value, bool indented = false)
    {
        var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions
        {
            Indented = indented,
            Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
            SkipValidation = false,
        }))
        {
            WriteValue(writer, value);
        }
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    private static object? Convert(JsonElement element)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Object:
                var map = new OrderedDictionary<string, object?>();
                foreach (var member in element.EnumerateObject())
                    map[member.Name] = Convert(member.Value); // a repeated name keeps its first place, last value
                return map;
            case JsonValueKind.Array:
                var list = new List<object?>(element.GetArrayLength());
                foreach (var item in element.EnumerateArray())
                    list.Add(Convert(item));
                return list;
            case JsonValueKind.String:
                return element.GetString();
            case JsonValueKind.Number:
                // Not a conditional expression: that would widen the integer to double.
                if (element.TryGetInt64(out var integer))
                    return integer;
                return element.GetDouble();
            case JsonValueKind.True:
                return true;
            case JsonValueKind.False:
                return false;
            default:
                return null;
        }
    }

    private static void WriteValue(Utf8JsonWriter writer, object? value)
    {
        switch (value)
        {
            case null:
                writer.WriteNullValue();
                break;
            case string s:
                writer.WriteStringValue(s);
                break;
            case bool b:
                writer.WriteBooleanValue(b);
                break;
            case long l:
                writer.WriteNumberValue(l);
                break;
            case int i:
                writer.WriteNumberValue(i);
                break;
            case short or byte or sbyte or ushort or uint:
                writer.WriteNumberValue(System.Convert.ToInt64(value, CultureInfo.InvariantCulture));
                break;
            case ulong ul:
                writer.WriteNumberValue(ul);
                break;
            case double d:
                WriteFloating(writer, d);
                break;
            case float f:
                WriteFloating(writer, f);
                break;
            case decimal m:
                writer.WriteNumberValue(m);
                break;
            case Enum e:
                writer.WriteStringValue(e.ToString());
                break;
            case IDictionary<string, object?> map:
                writer.WriteStartObject();
                foreach (var (key, item) in map)
                {
                    writer.WritePropertyName(key);
                    WriteValue(writer, item);
                }
                writer.WriteEndObject();
                break;
            case IDictionary<string, string> textMap:
                writer.WriteStartObject();
                foreach (var (key, item) in textMap)
                    writer.WriteString(key, item);
                writer.WriteEndObject();
                break;
            case System.Collections.IEnumerable sequence:
                writer.WriteStartArray();
                foreach (var item in sequence)
                    WriteValue(writer, item);
                writer.WriteEndArray();
                break;
            default:
                throw new ArgumentException($"Cannot write a {value.GetType().Name} as JSON.", nameof(value));
        }
    }

    // JSON has no NaN or infinity; writing null keeps the document readable.
    private static void WriteFloating(Utf8JsonWriter writer, double d)
    {
        if (double.IsFinite(d))
            writer.WriteNumberValue(d);
        else
            writer.WriteNullValue();
    }
}
