using Starhelm.Engine.Core;

namespace Starhelm.Util;

/// <summary>
/// The player's own settings, kept in the save store beside the game: the language, the two volumes, reduced
/// motion, the text size, the effect-direction marks and pausing the music while the window is away. Every
/// screen and the sound manager read them here (this is the lowest layer, so all of them can); writing one stores
/// it and tells <see cref="Changed"/> listeners, so it applies at once. The music and effects switches stay with
/// the sound manager, which has always owned them.
/// </summary>
public static class PlayerSettings
{
    public const string LanguageKey = "Language";
    public const string MusicVolumeKey = "MusicVolume";
    public const string FxVolumeKey = "FxVolume";
    public const string ReducedMotionKey = "ReducedMotion";
    public const string TextSizeKey = "TextSize";
    public const string ShowEffectDirectionKey = "ShowEffectDirection";
    public const string PauseMusicWhenAwayKey = "PauseMusicWhenAway";

    /// <summary>The text sizes offered, in percent of the size each text was designed at.</summary>
    public static readonly int[] TextSizes = [100, 125, 150];

    /// <summary>The keys above: what erasing the saved game keeps.</summary>
    public static IReadOnlyList<string> Keys { get; } =
    [
        LanguageKey, MusicVolumeKey, FxVolumeKey, ReducedMotionKey, TextSizeKey, ShowEffectDirectionKey, PauseMusicWhenAwayKey,
    ];

    /// <summary>Raised with the key of a setting that has just been written.</summary>
    public static event Action<string>? Changed;

    /// <summary>The chosen language's name ("French"), or null while the player has chosen none (the system's then).</summary>
    public static string? Language
    {
        get
        {
            var stored = Platform.Store.GetString(LanguageKey);
            return stored.Length == 0 ? null : stored;
        }
        set => Write(LanguageKey, () => Platform.Store.SetString(LanguageKey, value ?? ""));
    }

    /// <summary>The music's volume, 0 to 1 (stored in percent; absent = full).</summary>
    public static float MusicVolume
    {
        get => Percent(MusicVolumeKey);
        set => WritePercent(MusicVolumeKey, value);
    }

    /// <summary>The effects' volume, 0 to 1 (stored in percent; absent = full).</summary>
    public static float FxVolume
    {
        get => Percent(FxVolumeKey);
        set => WritePercent(FxVolumeKey, value);
    }

    /// <summary>No shake, no particles, no card tilt or flip, instant page moves and no typewriter. Off unless chosen.</summary>
    public static bool ReducedMotion
    {
        get => Platform.Store.GetInt(ReducedMotionKey, 0) == 1;
        set => WriteSwitch(ReducedMotionKey, value);
    }

    /// <summary>Marks each gauge hint with the way the previewed answer moves it. Off unless chosen.</summary>
    public static bool ShowEffectDirection
    {
        get => Platform.Store.GetInt(ShowEffectDirectionKey, 0) == 1;
        set => WriteSwitch(ShowEffectDirectionKey, value);
    }

    /// <summary>Fades the music out while the window has lost the focus. On unless switched off.</summary>
    public static bool PauseMusicWhenAway
    {
        get => Platform.Store.GetInt(PauseMusicWhenAwayKey, 1) == 1;
        set => WriteSwitch(PauseMusicWhenAwayKey, value);
    }

    /// <summary>The text size in percent, one of <see cref="TextSizes"/>; anything else stored reads as 100.</summary>
    public static int TextSizePercent
    {
        get
        {
            var stored = Platform.Store.GetInt(TextSizeKey, 100);
            return Array.IndexOf(TextSizes, stored) >= 0 ? stored : 100;
        }
        set
        {
            if (Array.IndexOf(TextSizes, value) < 0)
                throw new ArgumentOutOfRangeException(nameof(value), value, "The text size is 100, 125 or 150.");
            Write(TextSizeKey, () =>
            {
                Platform.Store.SetInt(TextSizeKey, value);
                ApplyTextSize();
            });
        }
    }

    /// <summary>Puts the stored text size on the running engine, which lays every text out again with it.</summary>
    public static void ApplyTextSize()
    {
        if (Starhelm.Engine.Engine.Current is { } engine)
            engine.TextScale = TextScale;
    }

    public static float TextScale => TextSizePercent / 100f;

    private static float Percent(string key) => Math.Clamp(Platform.Store.GetInt(key, 100), 0, 100) / 100f;

    private static void WritePercent(string key, float value) =>
        Write(key, () => Platform.Store.SetInt(key, (int)MathF.Round(Math.Clamp(value, 0f, 1f) * 100f)));

    private static void WriteSwitch(string key, bool value) => Write(key, () => Platform.Store.SetInt(key, value ? 1 : 0));

    private static void Write(string key, Action store)
    {
        store();
        Changed?.Invoke(key);
    }

    /// <summary>Forgets every listener (tests only).</summary>
    internal static void ResetForTests() => Changed = null;
}
