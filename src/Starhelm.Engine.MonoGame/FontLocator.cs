using System.Diagnostics;
using Starhelm.Engine.Core;

namespace Starhelm.Engine.MonoGame;

/// <summary>
/// Finds the fonts text is drawn with: first one for Latin scripts, then one for Chinese and Japanese. The
/// game ships its own (assets/Fonts) so it looks the same everywhere; the system's fonts are the fallback,
/// found through fontconfig where there is one, then in the usual font folders.
/// </summary>
internal static class FontLocator
{
    private static readonly string[] LatinFamilies = ["Noto Sans", "DejaVu Sans", "Liberation Sans", "Arial", "Helvetica"];
    private static readonly string[] CjkFamilies = ["Noto Sans CJK JP", "Noto Sans CJK SC", "Droid Sans Fallback", "WenQuanYi Micro Hei", "Hiragino Sans", "Microsoft YaHei", "MS Gothic"];
    private static readonly string[] LatinFiles = ["NotoSans-Regular.ttf", "DejaVuSans.ttf", "LiberationSans-Regular.ttf", "Arial.ttf", "arial.ttf", "Helvetica.ttc"];
    private static readonly string[] CjkFiles = ["NotoSansCJK-Regular.ttc", "NotoSansCJKjp-Regular.otf", "NotoSansCJKsc-Regular.otf", "DroidSansFallbackFull.ttf", "DroidSansFallback.ttf", "wqy-microhei.ttc", "msgothic.ttc", "msyh.ttc", "Hiragino Sans GB.ttc"];

    /// <summary>The game's own fonts, in the "Fonts" folder of the assets.</summary>
    public const string ShippedLatin = "NotoSans-Regular.ttf";
    public const string ShippedChinese = "NotoSansCJKsc-Regular.otf";
    public const string ShippedJapanese = "NotoSansCJKjp-Regular.otf";

    /// <summary>Font folders to search instead of the shipped and system fonts (separated like PATH); fontconfig is then not asked.</summary>
    public const string FoldersVariable = "STARHELM_FONT_DIRS";

    /// <summary>
    /// The Latin font and the CJK font (either may be null). Chinese readers get the simplified-Chinese face
    /// of a CJK collection, everyone else the Japanese one: the same characters are drawn differently.
    /// </summary>
    public static (FontFile? Latin, FontFile? Cjk) Locate(bool simplifiedChinese = false, string? shippedFolder = null)
    {
        var only = Environment.GetEnvironmentVariable(FoldersVariable);
        if (only != null)
        {
            var chosen = only.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries).Where(Directory.Exists).ToArray();
            return (AsFont(Scan(chosen, LatinFiles)), AsFont(Scan(chosen, CjkFiles)));
        }
        shippedFolder ??= Path.Combine(Platform.Assets.Root, "Fonts");
        var shippedLatin = Shipped(shippedFolder, ShippedLatin);
        var shippedCjk = Shipped(shippedFolder, simplifiedChinese ? ShippedChinese : ShippedJapanese) ?? Shipped(shippedFolder, simplifiedChinese ? ShippedJapanese : ShippedChinese);
        if (shippedLatin != null && shippedCjk != null)
            return (shippedLatin, shippedCjk);
        var folders = FontFolders();
        var latin = shippedLatin ?? FromFontconfig(LatinFamilies, wantCjk: false) ?? AsFont(Scan(folders, LatinFiles));
        // Noto Sans CJK matches the Latin Noto Sans.
        var families = simplifiedChinese ? ["Noto Sans CJK SC", .. CjkFamilies] : CjkFamilies;
        var cjk = shippedCjk ?? FromFontconfig(families, wantCjk: true) ?? AsFont(Scan(folders, CjkFiles));
        if (latin != shippedLatin || cjk != shippedCjk)
            Log.Warning($"The game's own fonts are missing from {shippedFolder}; the system's fonts are used instead, so texts may look different.");
        return (latin, cjk);
    }

    private static FontFile? Shipped(string folder, string name)
    {
        var path = Path.Combine(folder, name);
        return File.Exists(path) ? new FontFile(path) : null;
    }

    private static IEnumerable<string> FontFolders()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return new[]
        {
            "/usr/share/fonts", "/usr/local/share/fonts", Path.Combine(home, ".local/share/fonts"), Path.Combine(home, ".fonts"),
            "/System/Library/Fonts", "/Library/Fonts", Path.Combine(home, "Library/Fonts"),
            Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.Windows), "Fonts"),
        }.Where(Directory.Exists);
    }

    private static string? Scan(IEnumerable<string> folders, IReadOnlyList<string> names)
    {
        foreach (var name in names)
        {
            foreach (var folder in folders)
            {
                try
                {
                    var found = Directory.EnumerateFiles(folder, name, SearchOption.AllDirectories).FirstOrDefault();
                    if (found != null)
                        return found;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    // An unreadable folder is simply not searched.
                }
            }
        }
        return null;
    }

    private static FontFile? AsFont(string? path) => path == null ? null : new FontFile(path);

    private static FontFile? FromFontconfig(IReadOnlyList<string> families, bool wantCjk)
    {
        foreach (var family in families)
        {
            var answer = Run("fc-match", "-f", "%{file}\n%{index}\n%{family}", family)?.Split('\n');
            if (answer is not { Length: 3 } || !File.Exists(answer[0]))
                continue;
            // fc-match always answers; only take the answer when it is the family asked for.
            var answered = answer[2];
            if (answered.Contains(family, StringComparison.OrdinalIgnoreCase) || (wantCjk && answered.Contains("CJK", StringComparison.OrdinalIgnoreCase)))
                return new FontFile(answer[0], int.TryParse(answer[1], System.Globalization.CultureInfo.InvariantCulture, out var face) ? face : 0);
        }
        return null;
    }

    private static string? Run(string program, params string[] args)
    {
        try
        {
            var info = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in args)
                info.ArgumentList.Add(a);
            using var process = Process.Start(info);
            if (process == null)
                return null;
            var output = process.StandardOutput.ReadToEnd();
            process.WaitForExit(3000);
            return process.ExitCode == 0 ? output.Trim() : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }
}
