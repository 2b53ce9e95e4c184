using Starhelm.App;
using Starhelm.Tests.Content;
using Starhelm.Tests.Fuzz;
using Starhelm.Tools.Lint;

namespace Starhelm.Tests.Tools;

/// <summary>Mistakes in the shipped content that the game would swallow without a word: the lint names each.</summary>
[Collection("GlobalState")]
public sealed class ContentMistakeLintTests
{
    [Fact]
    public void A_stray_quote_and_unknown_names_are_named_with_their_file_and_line()
    {
        using var folder = new TempFolder();
        GameWorld.CopyDirectory(FuzzInputs.RealAssets(), folder.Path);
        var table = folder.File("Translations.csv");
        File.WriteAllText(table, File.ReadAllText(table).Replace("\ncredits,Credits,", "\ncredits,\"Credits,", StringComparison.Ordinal));
        var cards = folder.File("CardsJsonDefinitions.json");
        var text = File.ReadAllText(cards);
        var first = text.IndexOf("\"character\": \"", StringComparison.Ordinal) + "\"character\": \"".Length;
        var second = text.IndexOf("\"context\": \"", StringComparison.Ordinal) + "\"context\": \"".Length;
        text = text[..first] + "NoSuchCharacter_" + text[first..second] + "../../etc/passwd_" + text[second..];
        File.WriteAllText(cards, text);

        var problems = new ContentLinter(folder.Path).Run().Problems.Select(p => p.ToString()).ToList();

        var line = File.ReadLines(table).TakeWhile(l => !l.StartsWith("credits,\"", StringComparison.Ordinal)).Count() + 1;
        Assert.Contains(problems, p => p.StartsWith($"Translations.csv:{line}: a quote opened", StringComparison.Ordinal));
        Assert.Contains(problems, p => p.Contains("key \"credits_text\"", StringComparison.Ordinal));
        Assert.Contains(problems, p => p.Contains("\"NoSuchCharacter_", StringComparison.Ordinal) && p.Contains("is no character", StringComparison.Ordinal));
        Assert.Contains(problems, p => p.Contains("\"../../etc/passwd_", StringComparison.Ordinal) && p.Contains("is no setting", StringComparison.Ordinal));
    }

    [Fact]
    public void A_captain_number_that_always_holds_is_pointed_out()
    {
        using var folder = new TempFolder();
        GameWorld.CopyDirectory(FuzzInputs.RealAssets(), folder.Path);
        var cards = folder.File("CardsJsonDefinitions.json");
        File.WriteAllText(cards, File.ReadAllText(cards).Replace("\"MinCaptainNumber\": 10", "\"MinCaptainNumber\": 1", StringComparison.Ordinal));

        var report = new ContentLinter(folder.Path).Run();

        Assert.True(report.Passed);
        Assert.Contains(report.Warnings, w => w.ToString().Contains("MinCaptainNumber 1 always holds", StringComparison.Ordinal));
    }

    [Fact]
    public void Every_fixed_screen_text_is_in_the_shipped_table_in_every_language()
    {
        var lines = File.ReadAllLines(Path.Combine(FuzzInputs.RealAssets(), "Translations.csv"));
        var rows = lines.Skip(1).Select(l => new Microsoft.VisualBasic.FileIO.TextFieldParser(new StringReader(l)) { Delimiters = [","], HasFieldsEnclosedInQuotes = true })
            .Select(parser => parser.ReadFields()!).ToDictionary(fields => fields[0]);
        foreach (var key in ScreenTextKeys.All)
        {
            Assert.True(rows.TryGetValue(key, out var fields), $"\"{key}\" is not in the table");
            Assert.Equal(9, fields.Count(f => f.Trim().Length > 0));
        }
    }
}
