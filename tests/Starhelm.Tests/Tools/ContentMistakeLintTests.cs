/*
 * Plants mistakes in a temporary copy of the shipped assets, runs ContentLinter over that folder
 * and looks for the matching problem or warning in its report. The copy keeps the real assets
 * untouched, and the edits must be on disk before Run reads them. The last test leaves the linter
 * out: it parses the shipped translation table itself and looks up the keys of ScreenTextKeys.All
 * there.
 */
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
    public void A_stray_quote_unknown_names_and_a_repeated_id_are_named_with_their_file_and_line()
    {
        using var folder = new TempFolder();
        GameWorld.CopyDirectory(FuzzInputs.RealAssets(), folder.Path);
        var table = folder.File("Translations.csv");
        // Opens a quote before Credits and never closes it. The leading newline ties the match to
        // the start of a row.
        File.WriteAllText(table, File.ReadAllText(table).Replace("\ncredits,Credits,", "\ncredits,\"Credits,", StringComparison.Ordinal));
        var cards = folder.File("CardsJsonDefinitions.json");
        var text = File.ReadAllText(cards);
        // Both offsets point just behind the opening quote of a value and are taken from the
        // unedited text, so the splice below must join all pieces in one go. It also needs the
        // first character to stand before the first context, or the middle range would throw.
        var first = text.IndexOf("\"character\": \"", StringComparison.Ordinal) + "\"character\": \"".Length;
        var second = text.IndexOf("\"context\": \"", StringComparison.Ordinal) + "\"context\": \"".Length;
        text = text[..first] + "NoSuchCharacter_" + text[first..second] + "../../etc/passwd_" + text[second..];
        File.WriteAllText(cards, text);
        // Two writers inserting the same new event, each at their own place in the file.
        var events = folder.File("GameEventsJsonDefinitions.json");
        // The inserted text brings its own opening brace, so [1..] drops the one the file starts
        // with.
        File.WriteAllText(events, "{\n  \"Voyage_Begun\": { \"showInTimeline\": false }," + File.ReadAllText(events)[1..]);

        var problems = new ContentLinter(folder.Path).Run().Problems.Select(p => p.ToString()).ToList();

        var line = File.ReadLines(table).TakeWhile(l => !l.StartsWith("credits,\"", StringComparison.Ordinal)).Count() + 1;
        Assert.Contains(problems, p => p.StartsWith($"Translations.csv:{line}: a quote opened", StringComparison.Ordinal));
        Assert.Contains(problems, p => p.Contains("key \"credits_text\"", StringComparison.Ordinal));
        Assert.Contains(problems, p => p.Contains("\"NoSuchCharacter_", StringComparison.Ordinal) && p.Contains("is no character", StringComparison.Ordinal));
        Assert.Contains(problems, p => p.Contains("\"../../etc/passwd_", StringComparison.Ordinal) && p.Contains("is no setting", StringComparison.Ordinal));
        Assert.Contains(problems, p => p.StartsWith("GameEventsJsonDefinitions.json", StringComparison.Ordinal)
            && p.Contains("\"Voyage_Begun\"", StringComparison.Ordinal) && p.Contains("more than one record", StringComparison.Ordinal));
    }

    [Fact]
    public void A_captain_number_that_always_holds_is_pointed_out()
    {
        using var folder = new TempFolder();
        GameWorld.CopyDirectory(FuzzInputs.RealAssets(), folder.Path);
        var cards = folder.File("CardsJsonDefinitions.json");
        File.WriteAllText(cards, File.ReadAllText(cards).Replace("\"MinCaptainNumber\": 10", "\"MinCaptainNumber\": 1", StringComparison.Ordinal));

        var report = new ContentLinter(folder.Path).Run();

        // A condition that always holds is only a warning, so the report still passes.
        Assert.True(report.Passed);
        Assert.Contains(report.Warnings, w => w.ToString().Contains("MinCaptainNumber 1 always holds", StringComparison.Ordinal));
    }

    [Fact]
    public void Every_fixed_screen_text_is_in_the_shipped_table_in_every_language()
    {
        var lines = File.ReadAllLines(Path.Combine(FuzzInputs.RealAssets(), "Translations.csv"));
        // Parses line by line, so a quoted text may not run over a line break here. ToDictionary
        // throws if a key occurs twice.
        var rows = lines.Skip(1).Select(l => new Microsoft.VisualBasic.FileIO.TextFieldParser(new StringReader(l)) { Delimiters = [","], HasFieldsEnclosedInQuotes = true })
            .Select(parser => parser.ReadFields()!).ToDictionary(fields => fields[0]);
        foreach (var key in ScreenTextKeys.All)
        {
            Assert.True(rows.TryGetValue(key, out var fields), $"\"{key}\" is not in the table");
            // Nine filled fields are the key and its eight languages; one blank text gives 8 and
            // fails.
            Assert.Equal(9, fields.Count(f => f.Trim().Length > 0));
        }
    }
}
