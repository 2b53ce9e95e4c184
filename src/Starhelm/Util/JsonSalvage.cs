namespace Starhelm.Util;

/// <summary>Finds the JSON objects inside a damaged text, so one bad byte costs one piece rather than the whole.</summary>
public static class JsonSalvage
{
    /// <summary>
    /// The text of every balanced {…} that is an element of the outer array. An object that starts right after
    /// a comma or the opening bracket is an element even inside a broken one, so one cut cannot swallow the rest.
    /// </summary>
    public static IEnumerable<string> Objects(string text)
    {
        var start = -1;
        var depth = 0;
        var inString = false;
        var previous = ' ';
        for (var i = 0; i < text.Length; i++)
        {
            if (WithinString(text, ref i, ref inString))
            {
                previous = '"';
                continue;
            }
            var c = text[i];
            switch (c)
            {
                case '[':
                    depth++;
                    break;
                case '{':
                    if (previous is ',' or '[' && depth >= 1)
                    {
                        depth = 1;
                        start = i;
                    }
                    depth++;
                    break;
                case ']':
                    depth = Math.Max(0, depth - 1);
                    break;
                case '}':
                    depth = Math.Max(0, depth - 1);
                    if (depth == 1 && start >= 0)
                    {
                        yield return text[start..(i + 1)];
                        start = -1;
                    }
                    break;
            }
            if (!char.IsWhiteSpace(c))
                previous = c;
        }
    }

    /// <summary>
    /// The "name": {…} members at the top of a damaged object text whose values are balanced objects, each
    /// with its value's text; a member broken inside is skipped and the scan goes on after it.
    /// </summary>
    public static IEnumerable<(string Name, string Value)> Members(string text)
    {
        var i = text.IndexOf('{');
        if (i < 0)
            yield break;
        i++;
        while (i < text.Length)
        {
            var nameStart = text.IndexOf('"', i);
            if (nameStart < 0)
                yield break;
            var nameEnd = text.IndexOf('"', nameStart + 1);
            if (nameEnd < 0)
                yield break;
            var name = text[(nameStart + 1)..nameEnd];
            var colon = nameEnd + 1;
            while (colon < text.Length && char.IsWhiteSpace(text[colon]))
                colon++;
            if (colon >= text.Length || text[colon] != ':')
            {
                i = nameEnd + 1;
                continue;
            }
            var valueStart = colon + 1;
            while (valueStart < text.Length && char.IsWhiteSpace(text[valueStart]))
                valueStart++;
            if (valueStart >= text.Length || text[valueStart] != '{')
            {
                i = valueStart;
                continue;
            }
            var valueEnd = BalancedEnd(text, valueStart);
            if (valueEnd < 0)
                yield break;
            yield return (name, text[valueStart..(valueEnd + 1)]);
            i = valueEnd + 1;
        }
    }

    // The index of the brace closing the object that opens at start, or -1.
    private static int BalancedEnd(string text, int start)
    {
        var depth = 0;
        var inString = false;
        for (var i = start; i < text.Length; i++)
        {
            if (WithinString(text, ref i, ref inString))
                continue;
            var c = text[i];
            if (c == '{')
                depth++;
            else if (c == '}' && --depth == 0)
                return i;
        }
        return -1;
    }

    // True when text[i] is part of a string, its quotes included; an escaped character is stepped over.
    private static bool WithinString(string text, ref int i, ref bool inString)
    {
        var c = text[i];
        if (inString)
        {
            if (c == '\\')
                i++;
            else if (c == '"')
                inString = false;
            return true;
        }
        if (c != '"')
            return false;
        inString = true;
        return true;
    }
}
