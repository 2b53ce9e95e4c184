using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace Starhelm.Table;

/// <summary>The typewriter's markup: "[animate]" at the start types a text out; "[stop_0.5]" pauses half a second.</summary>
public static partial class TypewriterMarkup
{
    public const string ANIMATE_TOKEN = "[animate]";
    public const string STOP_TOKEN = "[stop_";
    public const string STOP_FORMAT = "[stop_{0}]";
    public const string STOP_REGEXP = @"(\[stop_[0-9]*\.?[0-9]+\])";
    public const string FLOAT_REGEXP = @"[0-9]*\.?[0-9]+";
    public const int DEFAULT_LETTERS_PER_SECOND = 25;

    public static bool IsAnimated(string text) => text.StartsWith(ANIMATE_TOKEN, StringComparison.Ordinal);

    /// <summary>The text without markers and with its pause tokens kept as parts of their own.</summary>
    public static string[] Parts(string text) => StopPattern().Split(text.Replace(ANIMATE_TOKEN, "", StringComparison.Ordinal));

    /// <summary>What the reader finally sees: no markers, no pause tokens.</summary>
    public static string PlainText(string text)
    {
        var builder = new StringBuilder(text.Length);
        foreach (var part in Parts(text))
        {
            if (!IsPause(part))
                builder.Append(part);
        }
        return builder.ToString();
    }

    /// <summary>
    /// Whether a part is a pause token. Only a whole match counts: a part that merely starts like one
    /// ("[stop_5.]B", no digit after the point) is text and is typed out as it stands.
    /// </summary>
    public static bool IsPause(string part) =>
        part.StartsWith(STOP_TOKEN, StringComparison.Ordinal) && WholePausePattern().IsMatch(part);

    /// <summary>Pieces of a text that look like a pause token but are not one, so they would be shown as typed.</summary>
    public static IEnumerable<string> MalformedPauses(string text)
    {
        foreach (var part in Parts(text))
        {
            if (IsPause(part))
                continue;
            for (var at = part.IndexOf(STOP_TOKEN, StringComparison.Ordinal); at >= 0; at = part.IndexOf(STOP_TOKEN, at + 1, StringComparison.Ordinal))
            {
                var end = part.IndexOf(']', at);
                yield return end < 0 ? part[at..] : part[at..(end + 1)];
            }
        }
    }

    /// <summary>The seconds of a pause token (0 when it carries no readable number).</summary>
    public static float PauseSeconds(string part)
    {
        var match = FloatPattern().Match(part);
        return match.Success && float.TryParse(match.Value, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) ? seconds : 0f;
    }

    [GeneratedRegex(STOP_REGEXP)]
    private static partial Regex StopPattern();

    [GeneratedRegex("^" + STOP_REGEXP + "$")]
    private static partial Regex WholePausePattern();

    [GeneratedRegex(FLOAT_REGEXP)]
    private static partial Regex FloatPattern();
}
