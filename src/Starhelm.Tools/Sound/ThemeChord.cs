namespace Starhelm.Tools.Sound;

/// <summary>A chord of a theme: its root in semitones above the theme's tonic and its tones above the root.</summary>
public readonly record struct ThemeChord(int Root, int[] Tones)
{
    public static ThemeChord Minor(int root) => new(root, [0, 3, 7, 10]);

    public static ThemeChord Major(int root) => new(root, [0, 4, 7, 11]);

    public static ThemeChord Sus2(int root) => new(root, [0, 2, 7, 12]);

    public static ThemeChord Sus4(int root) => new(root, [0, 5, 7, 12]);

    public static ThemeChord Add9(int root) => new(root, [0, 4, 7, 14]);
}
