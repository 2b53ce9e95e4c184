namespace Starhelm.Tools.Fonts;

/// <summary>The font files the game ships under assets/Fonts and the system faces they are cut from.</summary>
public static class ShippedFonts
{
    public const string Folder = "Fonts";
    public const string Latin = "NotoSans-Regular.ttf";
    public const string ChineseFace = "NotoSansCJKsc-Regular.otf";
    public const string JapaneseFace = "NotoSansCJKjp-Regular.otf";
    public const string Licence = "OFL.txt";

    /// <summary>Each shipped file with the face it is cut from (file, face index in a collection).</summary>
    public static IReadOnlyList<(string Output, string Source, int Face)> Faces(string latinSource, string cjkSource) =>
    [
        (Latin, latinSource, 0),
        // The Debian collection orders its faces JP, KR, SC, TC, HK.
        (ChineseFace, cjkSource, 2),
        (JapaneseFace, cjkSource, 0),
    ];

    /// <summary>The characters the shipped fonts draw, all faces together (the Latin one first, then the CJK ones).</summary>
    public static IReadOnlyList<(string File, FontCharacterMap Map)> Read(string assetsDirectory) =>
        [.. new[] { Latin, ChineseFace, JapaneseFace }.Select(f => (f, FontCharacterMap.Read(Path.Combine(assetsDirectory, Folder, f))))];

    /// <summary>Characters of <paramref name="characters"/> that neither the Latin font nor the CJK face of <paramref name="cjkFile"/> draws.</summary>
    public static IEnumerable<int> Missing(IEnumerable<int> characters, IReadOnlyList<(string File, FontCharacterMap Map)> fonts, string cjkFile)
    {
        var latin = fonts.First(f => f.File == Latin).Map;
        var cjk = fonts.First(f => f.File == cjkFile).Map;
        return characters.Where(c => !latin.Contains(c) && !cjk.Contains(c));
    }
}
