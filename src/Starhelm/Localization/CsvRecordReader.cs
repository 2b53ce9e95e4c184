using System.Text;

namespace Starhelm.Localization;

/// <summary>
/// Reads one CSV record at a time: comma-separated fields, double quotes around fields that hold commas or line
/// breaks, doubled quotes inside quoted text, and backslash-n standing for a line break. Never throws: a record
/// left open at the end of the text is dropped, and <see cref="OpenRecordLine"/> tells where it began.
/// </summary>
public sealed class CsvRecordReader
{
    private readonly byte[] bytes;
    private int position;

    public CsvRecordReader(string text)
    {
        bytes = Encoding.UTF8.GetBytes(text ?? "");
    }

    /// <summary>The line (from 1) where a record began that a quote left open to the end of the text; 0 when none.</summary>
    public int OpenRecordLine { get; private set; }

    /// <summary>The next record's fields, or null at the end of the text.</summary>
    public List<string>? ReadRecord()
    {
        if (position >= bytes.Length)
            return null;
        // Blank lines and the breaks between records are passed over; spaces are not.
        while (position < bytes.Length && bytes[position] < 32)
            position++;
        if (position >= bytes.Length)
            return null;

        var recordStart = position;
        var fields = new List<string>();
        var field = new StringBuilder();
        var inQuotes = false;
        var line = ReadLine(out var endedWithCarriageReturn);
        while (true)
        {
            for (var i = 0; i < line.Length; i++)
            {
                var c = line[i];
                if (!inQuotes)
                {
                    if (c == ',')
                    {
                        fields.Add(field.ToString());
                        field.Clear();
                    }
                    else if (c == '"')
                    {
                        // Quoted text starts here; anything before it in the field is dropped.
                        field.Clear();
                        inQuotes = true;
                    }
                    else
                    {
                        field.Append(c);
                    }
                    continue;
                }
                if (c != '"')
                {
                    field.Append(c);
                    continue;
                }
                if (i == line.Length - 1)
                {
                    fields.Add(field.ToString().Replace("\"\"", "\"", StringComparison.Ordinal));
                    return fields;
                }
                var next = line[i + 1];
                if (next == ',')
                {
                    // The pairs stay doubled here; the translation tables undouble them.
                    fields.Add(field.ToString());
                    field.Clear();
                    inQuotes = false;
                    i++;
                }
                else if (next == '"')
                {
                    field.Append("\"\"");
                    i++;
                }
                else
                {
                    field.Append(c);
                }
            }
            if (!inQuotes)
            {
                fields.Add(field.ToString());
                return fields;
            }
            // The record goes on past the line break, which becomes one line feed.
            if (endedWithCarriageReturn && position < bytes.Length && bytes[position] == '\n')
                position++;
            if (position >= bytes.Length)
            {
                OpenRecordLine = 1 + bytes.AsSpan(0, recordStart).Count((byte)'\n');
                return null;
            }
            field.Append('\n');
            line = ReadLine(out endedWithCarriageReturn);
        }
    }

    private string ReadLine(out bool endedWithCarriageReturn)
    {
        var start = position;
        while (position < bytes.Length && bytes[position] != '\n' && bytes[position] != '\r')
            position++;
        var line = Encoding.UTF8.GetString(bytes, start, position - start);
        endedWithCarriageReturn = position < bytes.Length && bytes[position] == '\r';
        if (position < bytes.Length)
            position++;
        return line.Replace("\\n", "\n", StringComparison.Ordinal);
    }
}
