namespace Starhelm.Tools.Lint;

/// <summary>
/// Finds a quote left open in a table: the reader takes every line after it into one cell until another quote
/// comes, so the keys on those lines vanish without a word. No table of ours has a cell across lines.
/// </summary>
public static class CsvQuoteCheck
{
    /// <summary>The line (from 1) on which each quoted cell that does not close on its own line opens.</summary>
    public static List<int> OpenQuoteLines(string text)
    {
        var lines = new List<int>();
        var line = 1;
        var inQuotes = false;
        var openedOn = 0;
        var fieldStart = true;
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (inQuotes)
            {
                if (c == '"')
                {
                    if (i + 1 < text.Length && text[i + 1] == '"')
                        i++;
                    else
                        inQuotes = false;
                }
                else if (c == '\n')
                {
                    if (lines.Count == 0 || lines[^1] != openedOn)
                        lines.Add(openedOn);
                    line++;
                }
                continue;
            }
            if (c == '"' && fieldStart)
            {
                inQuotes = true;
                openedOn = line;
            }
            else if (c == '\n')
                line++;
            fieldStart = c is ',' or '\n' or '\r';
        }
        if (inQuotes && (lines.Count == 0 || lines[^1] != openedOn))
            lines.Add(openedOn);
        return lines;
    }
}
