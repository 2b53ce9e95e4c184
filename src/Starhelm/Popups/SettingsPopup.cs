using Starhelm.Audio;
using Starhelm.Engine.Core;
using Starhelm.Engine.Scenes;
using Starhelm.Engine.Ui;
using Starhelm.Localization;
using Starhelm.Services;
using L10n = Starhelm.Localization.Localization;

namespace Starhelm.Popups;

/// <summary>Music and effects on or off, the credits, and signing in to the game services with their achievements.</summary>
public sealed class SettingsPopup : Popup
{
    public DraggableSwitch? musicSwitch;
    public DraggableSwitch? fxSwitch;
    public SceneObject? playGamesButton;
    public Text? playGamesButtonText;
    public SceneObject? playGamesAchievementsButton;

    // The game-services stand-in keeps achievements on this computer: its row says so, not "sign in" to nowhere.
    public const string ServicesCaptionKey = "local_services_caption";
    public const string SignInKey = "local_login";
    public const string SignOutKey = "local_logout";

    /// <summary>The panel and its full height; it is one button row shorter while the achievements button is hidden.</summary>
    public RectTransform? panel;
    public float panelHeight;
    public float achievementsRowHeight;

    protected override void PopupWillShow()
    {
        base.PopupWillShow();
        var sounds = SoundManager.Instance;
        // Setting the switches from the saved state sends no settings event.
        musicSwitch?.Initialize(sounds is { MusicEnabled: true } ? 1 : 0);
        fxSwitch?.Initialize(sounds is { FxEnabled: true } ? 1 : 0);
        RefreshPlayGamesButtons();
    }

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
        playGamesAchievementsButton?.SetActive(signedIn);
        // The panel closes up over the hidden achievements button rather than leaving its gap.
        if (panel != null && panelHeight > 0f)
            panel.SizeDelta = panel.SizeDelta with { Y = panelHeight - (signedIn ? 0f : achievementsRowHeight) };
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
