namespace Starhelm.Timeline.History;

/// <summary>Finds the JSON objects inside a damaged text, so one bad byte costs one piece rather than the whole.</summary>
public static class JsonSalvage
{
    /// <summary>The text of every balanced {…} that starts at depth one of the array or object holding it.</summary>
    public static IEnumerable<string> Objects(string text)
    {
        var start = -1;
        var depth = 0;
        var inString = false;
        var wanted = text.TrimStart().StartsWith('[') ? 1 : 2;
        var outer = 0;
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (inString)
            {
                if (c == '\\')
                    i++;
                else if (c == '"')
                    inString = false;
                continue;
            }
            switch (c)
            {
                case '"':
                    inString = true;
                    break;
                case '[' or '{':
                    outer++;
                    if (c == '{')
                    {
                        if (outer == wanted)
                            start = i;
                        depth++;
                    }
                    break;
                case ']' or '}':
                    if (c == '}' && depth > 0)
                    {
                        depth--;
                        if (outer == wanted && start >= 0)
                        {
                            yield return text[start..(i + 1)];
                            start = -1;
                        }
                    }
                    outer = Math.Max(0, outer - 1);
                    break;
            }
        }
    }
}
