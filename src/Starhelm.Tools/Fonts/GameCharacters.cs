namespace Starhelm.Tools.Fonts;

/// <summary>
/// Every character the game can show: what its tables hold (translations and captain names), the printable
/// Latin-1 range for numbers and data paths, and the few non-ASCII characters the code writes itself.
/// </summary>
public static class GameCharacters
{
    // Punctuation the screens compose around table texts (dots between words, ellipses, dashes, quotes).
    private const string Composed = "·•…–—‘’“”«»×→←↑↓";

    /// <summary>The characters of one table file, line breaks and other control characters left out.</summary>
    public static SortedSet<int> OfTable(string path) => Codepoints(File.ReadAllText(path));

    /// <summary>The table files that hold player-visible text: every CSV file of the assets folder.</summary>
    public static IEnumerable<string> Tables(string assetsDirectory) =>
        Directory.EnumerateFiles(assetsDirectory, "*.csv", SearchOption.TopDirectoryOnly).Order(StringComparer.Ordinal);

    /// <summary>What the shipped fonts must cover.</summary>
    public static SortedSet<int> All(string assetsDirectory, string? sourceDirectory)
    {
        var all = new SortedSet<int>();
        for (var c = 0x20; c <= 0x7E; c++)
            all.Add(c);
        for (var c = 0xA0; c <= 0xFF; c++)
            all.Add(c);
        all.UnionWith(Codepoints(Composed));
        foreach (var table in Tables(assetsDirectory))
            all.UnionWith(OfTable(table));
        // The galleries show sample sentences written in code.
        if (sourceDirectory != null && Directory.Exists(sourceDirectory))
        {
            foreach (var file in Directory.EnumerateFiles(sourceDirectory, "*.cs", SearchOption.AllDirectories))
                all.UnionWith(Codepoints(File.ReadAllText(file)).Where(c => c > 0x7F));
        }
        return all;
    }

    public static SortedSet<int> Codepoints(string text)
    {
        var found = new SortedSet<int>();
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value >= 0x20 && !System.Text.Rune.IsControl(rune) && rune.Value != 0xFEFF)
                found.Add(rune.Value);
        }
        return found;
    }
}
