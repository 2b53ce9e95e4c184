/*
 * Holds the lookup keys for the text of the settings, the controls reference and the erase
 * confirmation as compile-time constants, and gathers them in one list. A caller names a single
 * constant to look up one text, or walks the list to handle the whole set. The code keeps no state
 * and looks nothing up itself.
 */
namespace Starhelm.Popups;

/// <summary>The translation keys of the settings, the controls reference and the erase confirmation.</summary>
public static class SettingsTextKeys
{
    public const string Language = "language";
    public const string MusicVolume = "music_volume";
    public const string FxVolume = "fx_volume";
    public const string Percent = "percent";
    public const string ReducedMotion = "reduced_motion";
    public const string TextSize = "text_size";
    public const string ShowEffectDirection = "show_effect_direction";
    public const string PauseMusicAway = "pause_music_away";
    public const string Controls = "controls";
    public const string Keyboard = "controls_keyboard";
    public const string Gamepad = "controls_gamepad";
    public const string Lean = "controls_lean";
    public const string Recentre = "controls_recentre";
    public const string Commit = "controls_commit";
    public const string Focus = "controls_focus";
    public const string Back = "controls_back";
    public const string Pages = "controls_pages";
    public const string OpenMenu = "controls_menu";
    /// <summary>
    /// The Key and Pad groups name the bindings of the actions above. Lean, Pages and Focus have an
    /// entry in both groups; Recentre, Commit and Back have only a Key entry, and the menu has only
    /// a Pad one.
    /// </summary>
    public const string KeyLean = "controls_key_lean";
    public const string KeyRecentre = "controls_key_recentre";
    public const string KeyCommit = "controls_key_commit";
    public const string KeyPages = "controls_key_pages";
    public const string KeyFocus = "controls_key_focus";
    public const string KeyBack = "controls_key_back";
    public const string PadLean = "controls_pad_lean";
    public const string PadFocus = "controls_pad_focus";
    public const string PadPages = "controls_pad_pages";
    public const string PadMenu = "controls_pad_menu";
    public const string EraseSave = "erase_save";
    public const string EraseTitle = "erase_title";
    public const string EraseQuestion = "erase_question";
    public const string EraseYes = "erase_yes";
    public const string EraseNo = "erase_no";
    public const string Quit = "quit";

    /// <summary>
    /// Kept by hand in declaration order and built once: a constant added above stays out of it
    /// until it is also added here.
    /// </summary>
    public static IReadOnlyList<string> All { get; } =
    [
        Language, MusicVolume, FxVolume, Percent, ReducedMotion, TextSize, ShowEffectDirection, PauseMusicAway, Controls, Keyboard,
        Gamepad, Lean, Recentre, Commit, Focus, Back, Pages, OpenMenu, KeyLean, KeyRecentre, KeyCommit, KeyPages, KeyFocus, KeyBack,
        PadLean, PadFocus, PadPages, PadMenu, EraseSave, EraseTitle, EraseQuestion, EraseYes, EraseNo, Quit,
    ];
}
