/*
 * Drives the real settings popup inside a PopupWorld and compares the controls on screen, the
 * values in Platform.Store and the effect on sound, text size and language. Each test opens the
 * popup through Open, works its controls, steps the world so that pending changes can run, and
 * then reads the results. The store, the sound manager and the current language are reached
 * through static members, so the class sits in the GlobalState collection and disposes its world
 * after each test.
 */
using Starhelm.Audio;
using Starhelm.Engine.Core;
using Starhelm.Engine.Ui;
using Starhelm.Localization;
using Starhelm.Popups;
using Starhelm.Util;
using L10n = Starhelm.Localization.Localization;

namespace Starhelm.Tests.Popups;

[Collection("GlobalState")]
public sealed class SettingsPopupTests : IDisposable
{
    private readonly PopupWorld world = new();

    public void Dispose() => world.Dispose();

    private SettingsPopup Open()
    {
        var settings = world.Manager.GetPopup<SettingsPopup>();
        settings.Show();
        // The steps give the popup time to finish opening before a test reads or presses anything.
        world.Step(30);
        return settings;
    }

    /// <summary>
    /// A tap is a press and a release with no drag between them. The event argument is null, so
    /// this relies on the switch's handlers not needing it.
    /// </summary>
    private static void Tap(DraggableSwitch sw)
    {
        sw.OnPointerDown(null!);
        sw.OnPointerUp(null!);
    }

    private Text Title(Popup popup) => popup.SceneObject.Find("TitlePlate")!.Find("Title")!.GetComponent<Text>()!;

    [Fact]
    public void Opening_shows_the_stored_settings_and_writes_none_and_a_fresh_store_reads_the_defaults()
    {
        var fresh = Open();
        Assert.Equal((1f, 1f, 0, 0, 1), (fresh.musicVolumeSlider!.Value, fresh.fxVolumeSlider!.Value, fresh.reducedMotionSwitch!.LastValue,
            fresh.effectDirectionSwitch!.LastValue, fresh.pauseAwaySwitch!.LastValue));
        // Checked while the popup is still open: a control that stored its value merely on being
        // filled in would leave a key behind here.
        Assert.DoesNotContain(PlayerSettings.Keys, Platform.Store.HasKey);
        fresh.Hide();
        world.Step(30);

        // The first popup is hidden by now, so the next Open has to pick these values up from the
        // store. Volumes are stored as whole percentages: 40 becomes the slider value 0.4 and the
        // text 40%.
        Platform.Store.SetInt(PlayerSettings.MusicVolumeKey, 40);
        Platform.Store.SetInt(PlayerSettings.ReducedMotionKey, 1);
        Platform.Store.SetInt(PlayerSettings.PauseMusicWhenAwayKey, 0);
        // Damaged values read as their defaults rather than as something no control can show.
        Platform.Store.SetInt(PlayerSettings.FxVolumeKey, 250);
        Platform.Store.SetInt(PlayerSettings.TextSizeKey, 130);
        var settings = Open();
        Assert.Equal(0.4f, settings.musicVolumeSlider!.Value, 3);
        Assert.Equal("40%", settings.musicVolumeText!.Value);
        Assert.Equal(1f, settings.fxVolumeSlider!.Value);
        Assert.Equal((1, 0), (settings.reducedMotionSwitch!.LastValue, settings.pauseAwaySwitch!.LastValue));
        Assert.Equal(100, PlayerSettings.TextSizePercent);
        Assert.Empty(world.Rows("options"));
    }

    [Fact]
    public void Every_control_stores_its_setting_and_it_applies_at_once()
    {
        var settings = Open();
        var sounds = SoundManager.Instance!;
        sounds.PlayUiFx(sounds.guiClick);
        // The same clip is played before and after the change, so its own level cancels out and
        // only the ratio of the two volumes is tested.
        var full = world.Sound.Played[^1].Volume;
        settings.fxVolumeSlider!.Value = 0.5f;
        sounds.PlayUiFx(sounds.guiClick);
        Assert.Equal(full * 0.5f, world.Sound.Played[^1].Volume, 4);
        Assert.Equal(50, Platform.Store.GetInt(PlayerSettings.FxVolumeKey));
        Assert.Equal("50%", settings.fxVolumeText!.Value);

        sounds.PlayMusicClip(sounds.guiClick);
        // Waits for the change of music to end, so that the level read next is settled and a
        // quarter of it is a fair expectation.
        world.StepUntil(() => !sounds.IsChangingMusic);
        world.Step();
        var loud = sounds.audioMusic!.Volume;
        settings.musicVolumeSlider!.Value = 0.25f;
        world.Step(2);
        Assert.Equal(loud * 0.25f, sounds.audioMusic.Volume, 4);

        Tap(settings.reducedMotionSwitch!);
        Tap(settings.effectDirectionSwitch!);
        Tap(settings.pauseAwaySwitch!);
        world.Step(20);
        Assert.Equal((true, true, false), (PlayerSettings.ReducedMotion, PlayerSettings.ShowEffectDirection, PlayerSettings.PauseMusicWhenAway));
        // The fallback of -1 tells a stored 0 from a missing key.
        Assert.Equal(0, Platform.Store.GetInt(PlayerSettings.PauseMusicWhenAwayKey, -1));

        // The scale is the stored percentage divided by 100: this button stores 150 and gives 1.5,
        // and button 0 brings the scale back to 1.
        settings.textSizeButtons[2].Press();
        Assert.Equal(150, Platform.Store.GetInt(PlayerSettings.TextSizeKey));
        Assert.Equal(1.5f, world.Engine.TextScale);
        world.Step();
        // The title was designed at 50 and has the room to grow.
        Assert.True(Title(settings).Layout.FontSize > 50f, $"the title stayed at {Title(settings).Layout.FontSize}");
        settings.textSizeButtons[0].Press();
        Assert.Equal(1f, world.Engine.TextScale);
    }

    [Fact]
    public void The_language_steps_round_all_eight_relocalizes_what_is_shown_and_is_kept_for_the_next_start()
    {
        var settings = Open();
        Assert.Equal("SETTINGS", Title(settings).Value);
        settings.SceneObject.Find("NextLanguage")!.GetComponent<Button>()!.Press();
        world.Step(2);
        Assert.Equal("Spanish", L10n.Current.Language);
        Assert.Equal("Spanish", Platform.Store.GetString(PlayerSettings.LanguageKey));
        Assert.Equal("AJUSTES", Title(settings).Value);
        Assert.Equal("Español", settings.languageText!.Value);
        // The space before the percent sign is the Spanish form, so this shows that the button
        // labels change along with the title.
        Assert.Equal("100 %", Label(settings.textSizeButtons[0]));

        // Spanish comes one step after the starting English, so two steps back pass English and
        // wrap round to Japanese at the other end of the list.
        settings.StepLanguage(-1);
        settings.StepLanguage(-1);
        world.Step(2);
        Assert.Equal(SupportedLanguage.Japanese.ToString(), PlayerSettings.Language);
        Assert.Equal("日本語", settings.languageText.Value);
        Assert.Equal("設定", Title(settings).Value);
    }

    private static string Label(Button button) => button.SceneObject.Find("Label")!.GetComponent<Text>()!.Value;

    [Fact]
    public void The_controls_and_the_erase_question_open_over_the_settings_and_keeping_the_game_erases_nothing()
    {
        var settings = Open();
        settings.ShowControls();
        Assert.IsType<ControlsPopup>(world.Manager.TopPopup);
        world.Manager.TopPopup!.Hide();
        world.Step(30);

        Platform.Store.SetInt("TotalTime", 3050);
        settings.SceneObject.Find("EraseButton")!.GetComponent<Button>()!.Press();
        var question = Assert.IsType<EraseSaveConfirmPopup>(world.Manager.TopPopup);
        world.Step(30);
        question.SceneObject.Find("NoButton")!.GetComponent<Button>()!.Press();
        world.Step(30);
        Assert.Equal(3050, Platform.Store.GetInt("TotalTime"));
        // Only the settings popup is left on the stack: answering No closes the question and
        // nothing below it.
        Assert.Equal(1, world.Manager.StackCount);

        settings.QuitClicked();
        Assert.IsType<ExitConfirmPopup>(world.Manager.TopPopup);
    }
}
