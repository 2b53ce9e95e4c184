using System.Globalization;

namespace Starhelm.Content;

/// <summary>The value conventions of the definition files and stored record state.</summary>
internal static class DefinitionValues
{
    /// <summary>"Number or numeric text": the value as text, parsed as a decimal 32-bit integer.</summary>
    public static bool TryReadNumber(object? value, out int result)
    {
        result = 0;
        string? text = value switch
        {
            long l => l.ToString(CultureInfo.InvariantCulture),
            double d => d.ToString(CultureInfo.InvariantCulture),
            string s => s,
            _ => null,
        };
        return text != null && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out result);
    }

    /// <summary>A JSON integer, narrowed to its low 32 bits.</summary>
    public static bool TryReadJsonInteger(object? value, out int result)
    {
        if (value is long l)
        {
            result = unchecked((int)l);
            return true;
        }
        result = 0;
        return false;
    }

    /// <summary>A flag written as "True" or "False" (any letter case, blanks ignored).</summary>
    public static bool TryReadFlagText(object? value, out bool result)
    {
        result = false;
        if (value is bool b)
        {
            result = b;
            return true;
        }
        return value is string s && bool.TryParse(s.Trim(), out result);
    }

    /// <summary>A list of texts from a JSON array; what is not a text is reported and skipped, a non-array gives null.</summary>
    public static List<string>? ReadTexts(object? value, Action<string> report)
    {
        if (value is not List<object?> items)
        {
            report("expected an array of texts, found " + Describe(value));
            return null;
        }
        var result = new List<string>(items.Count);
        foreach (var item in items)
        {
            if (item is string text)
                result.Add(text);
            else
                report("expected a text in the array, found " + Describe(item));
        }
        return result;
    }

    public static string FlagText(bool value) => value ? "True" : "False";

    public static string Describe(object? value) => value switch
    {
        null => "nothing (null)",
        string s => $"the text \"{s}\"",
        long or double => $"the number {Convert.ToString(value, CultureInfo.InvariantCulture)}",
        bool b => b ? "true" : "false",
        System.Collections.IDictionary => "an object",
        System.Collections.IList => "an array",
        _ => value.GetType().Name,
    };
}
