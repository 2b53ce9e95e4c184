/*
 * Merges the translation tables into one set of rows by key, so that gaps can be found per
 * language. Add takes one table at a time and has to run before the queries, reporting header and
 * duplicate trouble as it reads. Columns of all rows are looked up through the first header met,
 * so the order of the Add calls decides which header and which duplicate count.
 */
using Starhelm.Localization;

namespace Starhelm.Tools.Lint;

/// <summary>
/// The seven tables as written, cell by cell: the game fills an empty cell from English, so completeness has to be
/// judged on the raw records.
/// </summary>
internal sealed class TranslationTables
{
    private readonly Dictionary<string, (string File, List<string> Fields)> rows = new(StringComparer.Ordinal);
    private List<string>? header;

    public int KeyCount => rows.Count;

    public IEnumerable<string> Keys => rows.Keys;

    public void Add(string file, string text, LintReport report)
    {
        var reader = new CsvRecordReader(text);
        var first = reader.ReadRecord();
        if (first == null || first.Count < 2)
        {
            report.Add(file, "", "the table has no header record (" + Localization.Localization.CsvHeader + ")");
            return;
        }
        // Starts with the record already read above, so a header in first place still reaches the
        // KEY branch.
        for (var record = first; record != null; record = reader.ReadRecord())
        {
            if (record.Count < 2)
                continue;
            var key = record[0];
            if (key == "KEY")
            {
                if (header == null)
                    header = record;
                else if (!record.SequenceEqual(header))
                    report.Add(file, "", "its header lists the languages in another order than the first table's; only the first header counts");
                continue;
            }
            if (rows.TryGetValue(key, out var earlier))
            {
                report.Add(file, $"key \"{key}\"", $"the key is already defined in {earlier.File}; the first one wins");
                continue;
            }
            rows[key] = (file, record);
        }
    }

    public string? FileOf(string key) => rows.TryGetValue(key, out var row) ? row.File : null;

    /// <summary>The languages in which the key has no text of its own.</summary>
    public List<SupportedLanguage> MissingLanguages(string key)
    {
        var languages = Localization.Localization.SupportedLanguages;
        if (!rows.TryGetValue(key, out var row))
            return [.. languages];
        var missing = new List<SupportedLanguage>();
        foreach (var language in languages)
        {
            // Column 0 is the key, so a language needs index 1 or more; -1 means no header or no
            // such column. With header KEY,A,B and row k,x, B has column 2 but the row only 2
            // fields, so B is missing.
            var column = header?.IndexOf(language.ToString()) ?? -1;
            if (column < 1 || column >= row.Fields.Count || row.Fields[column].Trim().Length == 0)
                missing.Add(language);
        }
        return missing;
    }

    public bool IsComplete(string key) => MissingLanguages(key).Count == 0;

    /// <summary>Every text cell as written: file, key, language column name and text.</summary>
    public IEnumerable<(string File, string Key, string Language, string Text)> Cells()
    {
        foreach (var (key, (file, fields)) in rows)
        {
            // A cell beyond the header is still returned, named by its index, such as "column 9".
            for (var column = 1; column < fields.Count; column++)
                yield return (file, key, header != null && column < header.Count ? header[column] : $"column {column}", fields[column]);
        }
    }
}
