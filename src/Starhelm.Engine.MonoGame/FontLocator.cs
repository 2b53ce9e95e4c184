using System.Diagnostics;

namespace Starhelm.Engine.MonoGame;

/// <summary>
/// Finds the system fonts text is drawn with: first one for Latin scripts, then one for Chinese and Japanese.
/// Asks fontconfig where there is one, then looks in the usual font folders.
/// </summary>
internal static class FontLocator
{
    private static readonly string[] LatinFamilies = ["Noto Sans", "DejaVu Sans", "Liberation Sans", "Arial", "Helvetica"];
    private static readonly string[] CjkFamilies = ["Noto Sans CJK JP", "Noto Sans CJK SC", "Droid Sans Fallback", "WenQuanYi Micro Hei", "Hiragino Sans", "Microsoft YaHei", "MS Gothic"];
    private static readonly string[] LatinFiles = ["NotoSans-Regular.ttf", "DejaVuSans.ttf", "LiberationSans-Regular.ttf", "Arial.ttf", "arial.ttf", "Helvetica.ttc"];
    private static readonly string[] CjkFiles = ["NotoSansCJK-Regular.ttc", "NotoSansCJKjp-Regular.otf", "NotoSansCJKsc-Regular.otf", "DroidSansFallbackFull.ttf", "DroidSansFallback.ttf", "wqy-microhei.ttc", "msgothic.ttc", "msyh.ttc", "Hiragino Sans GB.ttc"];

    /// <summary>Font folders to search instead of the system's (separated like PATH); fontconfig is then not asked.</summary>
    public const string FoldersVariable = "STARHELM_FONT_DIRS";

    /// <summary>The Latin font file and the CJK font file (either may be null).</summary>
    public static (string? Latin, string? Cjk) Locate()
    {
        var only = Environment.GetEnvironmentVariable(FoldersVariable);
        if (only != null)
        {
            var chosen = only.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries).Where(Directory.Exists).ToArray();
            return (Scan(chosen, LatinFiles), Scan(chosen, CjkFiles));
        }
        var folders = FontFolders();
        var latin = FromFontconfig(LatinFamilies, wantCjk: false) ?? Scan(folders, LatinFiles);
        // Noto Sans CJK matches the Latin Noto Sans; its collection's first face is the one used.
        var cjk = FromFontconfig(CjkFamilies, wantCjk: true) ?? Scan(folders, CjkFiles);
        return (latin, cjk);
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

    private static string? FromFontconfig(IReadOnlyList<string> families, bool wantCjk)
    {
        foreach (var family in families)
        {
            var file = Run("fc-match", "-f", "%{file}", family);
            if (string.IsNullOrWhiteSpace(file) || !File.Exists(file))
                continue;
            // fc-match always answers; only take the answer when it is the family asked for.
            var answered = Run("fc-match", "-f", "%{family}", family) ?? "";
            if (answered.Contains(family, StringComparison.OrdinalIgnoreCase) || (wantCjk && answered.Contains("CJK", StringComparison.OrdinalIgnoreCase)))
                return file;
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
