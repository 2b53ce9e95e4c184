/*
 * Pins how CsvRecordReader splits text into records: ReadRecord is called until it returns null,
 * and the collected fields are compared with each case's expected arrays.
 */
using Starhelm.Localization;

namespace Starhelm.Tests.Localization;

public class CsvRecordReaderTests
{
    /// <summary>
    /// Blank lines are skipped, a record with an unclosed quote is dropped, and text before an
    /// opening quote is lost. Doubled quotes become single in the field that ends the text, but
    /// stay doubled in the one followed by a comma.
    /// </summary>
    public static TheoryData<string, string[][]> Cases => new()
    {
        { "a,\"b,c\",d", [["a", "b,c", "d"]] },
        { "\"say \"\"hi\"\"\"", [["say \"hi\""]] },
        { "\"x \"\"y\"\"\",z", [["x \"\"y\"\"", "z"]] },
        { "a,b,", [["a", "b", ""]] },
        { "one\\ntwo,3", [["one\ntwo", "3"]] },
        { "\"Hello\nWorld\",next", [["Hello\nWorld", "next"]] },
        { "\"Hello\r\nWorld\"\r\nk,v", [["Hello\nWorld"], ["k", "v"]] },
        { "\n\r\n\t\nk, v\n\n", [["k", " v"]] },
        { "ok,1\n\"open,never closed", [["ok", "1"]] },
        { "pre\"quoted,part\",x", [["quoted,part", "x"]] },
        { "", [] },
        { "ключ,значение\n中文,日本語", [["ключ", "значение"], ["中文", "日本語"]] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Reads_records_field_by_field(string text, string[][] expected)
    {
        var reader = new CsvRecordReader(text);
        var records = new List<string[]>();
        for (var record = reader.ReadRecord(); record != null; record = reader.ReadRecord())
            records.Add([.. record]);
        Assert.Equal(expected, records);
        // Once the end is reached, further calls must keep returning null.
        Assert.Null(reader.ReadRecord());
    }
}
