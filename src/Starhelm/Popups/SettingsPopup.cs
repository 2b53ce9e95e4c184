using System.Globalization;
using Starhelm.Audio;
using Starhelm.Engine.Core;
using Starhelm.Engine.Scenes;
using Starhelm.Engine.Ui;
using Starhelm.Localization;
using Starhelm.Services;
using Starhelm.Util;
using L10n = Starhelm.Localization.Localization;

namespace Starhelm.Popups;

/// <summary>
/// Everything the player sets, in one list that scrolls: the language, music and effects (on or off and their
/// volumes), reduced motion, the text size, the effect-direction marks, pausing the music in the background, the
/// controls, the credits, signing in to the game services with their achievements, erasing the saved game and
/// quitting. Each change is stored and applies at once.
/// </summary>
public sealed class SettingsPopup : Popup
{
    /// <summary>Each language by its own name, as a player looking for it would read it.</summary>
    public static readonly IReadOnlyDictionary<SupportedLanguage, string> LanguageNames = new Dictionary<SupportedLanguage, string>
    {
        [SupportedLanguage.English] = "English",
        [SupportedLanguage.Spanish] = "Español",
        [SupportedLanguage.French] = "Français",
        [SupportedLanguage.German] = "Deutsch",
        [SupportedLanguage.Portuguese] = "Português",
        [SupportedLanguage.Italian] = "Italiano",
        [SupportedLanguage.Chinese] = "中文",
        [SupportedLanguage.Japanese] = "日本語",
    };

    public DraggableSwitch? musicSwitch;
    public DraggableSwitch? fxSwitch;
    public Slider? musicVolumeSlider;
    public Slider? fxVolumeSlider;
    public Text? musicVolumeText;
    public Text? fxVolumeText;
    public Text? languageText;
    public DraggableSwitch? reducedMotionSwitch;
    public DraggableSwitch? effectDirectionSwitch;
    public DraggableSwitch? pauseAwaySwitch;

    /// <summary>One button per text size, in the order of <see cref="PlayerSettings.TextSizes"/>.</summary>
    public List<Button> textSizeButtons = [];
    public SceneObject? playGamesButton;
    public Text? playGamesButtonText;
    public SceneObject? playGamesAchievementsButton;

    // The game-services stand-in keeps achievements on this computer: its row says so, not "sign in" to nowhere.
    public const string ServicesCaptionKey = "local_services_caption";
    public const string SignInKey = "local_login";
    public const string SignOutKey = "local_logout";

    protected override void PopupWillShow()
    {
        base.PopupWillShow();
        var sounds = SoundManager.Instance;
        // Setting the controls from the saved state sends no settings event and stores nothing.
        musicSwitch?.Initialize(sounds is { MusicEnabled: true } ? 1 : 0);
        fxSwitch?.Initialize(sounds is { FxEnabled: true } ? 1 : 0);
        musicVolumeSlider?.SetValueWithoutNotify(PlayerSettings.MusicVolume);
        fxVolumeSlider?.SetValueWithoutNotify(PlayerSettings.FxVolume);
        reducedMotionSwitch?.Initialize(PlayerSettings.ReducedMotion ? 1 : 0);
        effectDirectionSwitch?.Initialize(PlayerSettings.ShowEffectDirection ? 1 : 0);
        pauseAwaySwitch?.Initialize(PlayerSettings.PauseMusicWhenAway ? 1 : 0);
        RefreshTexts();
        RefreshPlayGamesButtons();
    }

    /// <summary>The language's own name, the volumes in percent and the chosen text size, in the current language.</summary>
    protected override void RefreshTexts()
    {
        if (languageText != null)
            languageText.Value = LanguageNames.GetValueOrDefault(CurrentLanguage, CurrentLanguage.ToString());
        if (musicVolumeText != null)
            musicVolumeText.Value = Percent(PlayerSettings.MusicVolume * 100f);
        if (fxVolumeText != null)
            fxVolumeText.Value = Percent(PlayerSettings.FxVolume * 100f);
        var sizes = PlayerSettings.TextSizes;
        var chosen = PlayerSettings.TextSizePercent;
        for (var i = 0; i < textSizeButtons.Count && i < sizes.Length; i++)
        {
            var button = textSizeButtons[i];
            if (button.SceneObject.Find("Label")?.GetComponent<Text>() is { } label)
                label.Value = Percent(sizes[i]);
            if (button.TargetGraphic is Image body)
                body.Sprite = Platform.Assets.LoadSprite(sizes[i] == chosen ? "UI/Buttons/ButtonBodyPrimary" : "UI/Buttons/ButtonBody") ?? body.Sprite;
        }
    }

    private static string Percent(float value) =>
        string.Format(CultureInfo.InvariantCulture, L10n.Current.Get(SettingsTextKeys.Percent), (int)MathF.Round(value));

    private static SupportedLanguage CurrentLanguage =>
        Enum.TryParse<SupportedLanguage>(L10n.Current.Language, out var language) ? language : SupportedLanguage.English;

    /// <summary>Switches every text to <paramref name="language"/> now and keeps the choice for the next start.</summary>
    public void SetLanguage(SupportedLanguage language)
    {
        PlayerSettings.Language = language.ToString();
        L10n.Current.SetLanguage(language);
        RefreshTexts();
    }

    /// <summary>The next language (or the one before for a negative <paramref name="step"/>), round the eight.</summary>
    public void StepLanguage(int step)
    {
        var all = L10n.SupportedLanguages;
        var at = Array.IndexOf(all, CurrentLanguage);
        SetLanguage(all[((at + step) % all.Length + all.Length) % all.Length]);
    }

    public void SetMusicVolume(float volume)
    {
        PlayerSettings.MusicVolume = volume;
        RefreshTexts();
    }

    public void SetFxVolume(float volume)
    {
        PlayerSettings.FxVolume = volume;
        RefreshTexts();
    }

    public void SetReducedMotion(int enabled) => PlayerSettings.ReducedMotion = enabled != 0;

    public void SetShowEffectDirection(int enabled) => PlayerSettings.ShowEffectDirection = enabled != 0;

    public void SetPauseMusicWhenAway(int enabled) => PlayerSettings.PauseMusicWhenAway = enabled != 0;

    public void SetTextSize(int percent)
    {
        PlayerSettings.TextSizePercent = percent;
        RefreshTexts();
    }

    public void ShowControls() => PopupManager.Instance?.GetPopup<ControlsPopup>().Show();

    /// <summary>Asks first: erasing cannot be undone.</summary>
    public void AskToEraseSavedGame() => PopupManager.Instance?.GetPopup<EraseSaveConfirmPopup>().Show();

    /// <summary>For players without a back key at hand: the same question as the back key asks.</summary>
    public void QuitClicked() => PopupManager.Instance?.GetPopup<ExitConfirmPopup>().Show();

    public void SetMusicEnabled(int enabled)
    {
        var sounds = SoundManager.Instance;
        if (sounds != null)
            sounds.MusicEnabled = enabled != 0;
        Analytics.Option("MUSIC", sounds?.MusicEnabled ?? enabled != 0);
    }

    public void SetFxEnabled(int enabled)
    {
        var sounds = SoundManager.Instance;
        if (sounds != null)
            sounds.FxEnabled = enabled != 0;
        Analytics.Option("SFX", sounds?.FxEnabled ?? enabled != 0);
    }

    public void ShowAboutInfo()
    {
        PopupManager.Instance?.GetPopup<CreditsPopup>().Show();
        Analytics.UiInteraction("Click", "SettingsPopup", "AboutButton", "About_From_Settings");
    }

    public void RefreshPlayGamesButtons()
    {
        var signedIn = GameServices.Platform.IsSignedIn;
        playGamesButton?.SetActive(true);
        var key = signedIn ? SignOutKey : SignInKey;
        // The label's own localizer shows the chosen key, so a language change keeps it.
        if (playGamesButtonText?.GetComponent<DecoratedLocalize>() is { } localize)
            localize.TranslateKey(key);
        else if (playGamesButtonText != null)
            playGamesButtonText.Value = L10n.Current.Get(key).ToUpperInvariant();
        // The list closes up over the hidden achievements button rather than leaving its gap.
        playGamesAchievementsButton?.SetActive(signedIn);
    }

    public void PlayGamesButtonClicked()
    {
        var services = GameServices.Platform;
        var signedIn = services.IsSignedIn;
        Analytics.UiInteraction("Click", "SettingsPopup", "LoginButton", signedIn ? "Log_Out" : "Log_In");
        if (!signedIn)
        {
            Platform.Store.SetInt(GameServices.UserLoggedOutKey, 0);
            GameServices.SignIn(_ =>
            {
                if (!IsDestroyed)
                    RefreshPlayGamesButtons();
            });
        }
        else
        {
            Platform.Store.SetInt(GameServices.UserLoggedOutKey, 1);
            services.SignOut();
            RefreshPlayGamesButtons();
        }
    }

    public void ShowAchievementsUI()
    {
        GameServices.Platform.ShowAchievementsScreen();
        Analytics.UiInteraction("Click", "SettingsPopup", "SocialAchievementsButton", "Achievements_From_Settings");
    }
}
