using System.Reflection;
using Starhelm.Engine.Audio;
using Starhelm.Engine.Core;
using Starhelm.Engine.Scenes;
using Starhelm.Engine.Tasks;
using Starhelm.Rules.Screen;
using Starhelm.Util;

namespace Starhelm.Audio;

/// <summary>
/// The one owner of all sound: the music (a theme and its tense layer, in step, and a player for stings that
/// duck them), five effect players across the stereo field, the interface player, the game's named clips and the
/// two player settings. It lives for the whole run; a second manager brought in by a later scene removes itself.
/// </summary>
public sealed class SoundManager : Component, ISoundEffects
{
    public const string TemplatePath = "SoundManager";
    public const string MusicOnKey = "MusicOn";
    public const string SoundFxOnKey = "SoundFxOn";

    /// <summary>Seconds for the music to fade out when the player leaves the window, and back in on return.</summary>
    public const float AwayFadeSeconds = 1f;

    private const float FadeSpeed = 5f;
    private const float FadeEpsilon = 0.05f;

    /// <summary>How far a sting pushes the themes down (about −12 dB).</summary>
    public const float DuckLevel = 0.25f;

    /// <summary>Seconds for the tense layer to come in fully or to leave.</summary>
    public const float TensionFadeSeconds = 2f;

    private const float DuckDownSeconds = 0.25f;
    private const float DuckUpSeconds = 1.2f;

    private static readonly FieldInfo[] ClipFields = typeof(SoundManager)
        .GetFields(BindingFlags.Public | BindingFlags.Instance)
        .Where(f => f.FieldType == typeof(AudioClip))
        .ToArray();

    // The running manager; it lives in the engine that the platform context names, one for the process.
    private static SoundManager? instance;

    public AudioClip? gameMusicTheme;
    public AudioClip? guiClick;
    public AudioClip? guiCancel;
    public AudioClip? cardLeft;
    public AudioClip? cardRight;
    public AudioClip? cardTurn;
    public AudioClip? shipIntro;
    public AudioClip? steamDoor;
    public AudioClip? splashAnimation;
    public AudioClip? deathPopup;
    public AudioClip? achievementUnlockedPopup;
    public AudioClip? modificatorUnlockedPopup;
    public AudioClip? extraInfoPopup;
    public AudioClip? newCardsPopup;
    public AudioClip? timelineNormal;
    public AudioClip? timelineSpecial;
    public AudioClip? newCard;

    // The soundtrack (the start screen's theme is gameMusicTheme): each place's theme with its tense layer, the
    // journey, the menu and the timeline, and the two stings.
    public AudioClip? shipTheme;
    public AudioClip? shipTense;
    public AudioClip? aurenTheme;
    public AudioClip? aurenTense;
    public AudioClip? miravelTheme;
    public AudioClip? miravelTense;
    public AudioClip? journeyTheme;
    public AudioClip? menuTheme;
    public AudioClip? timelineTheme;
    public AudioClip? deathSting;
    public AudioClip? newCaptainSting;

    public AudioPlayer? audioMusic;
    public AudioPlayer? audioUI;
    public AudioPlayer? audioFXLeftFar;
    public AudioPlayer? audioFXLeft;
    public AudioPlayer? audioFX;
    public AudioPlayer? audioFXRight;
    public AudioPlayer? audioFXRightFar;

    /// <summary>The tense layer: plays in step with the theme, heard as far as <see cref="Tension"/> says.</summary>
    public AudioPlayer? audioMusicTense;

    /// <summary>Stings, on top of the themes (which duck under them).</summary>
    public AudioPlayer? audioSting;

    private FrameTask crossfadeTask;
    private float tension;
    private float duck = 1f;
    private float originalMusicVolume = 1f;
    private readonly float[] panStereoRanges = [-0.5f, -0.25f, 0f, 0.25f, 0.5f];
    private bool musicEnabled;
    private bool fxEnabled;
    private float presence = 1f;
    private bool pausedAway;

    /// <summary>
    /// The manager: the one already running, else one found in the loaded scenes, else one made from the
    /// "SoundManager" template. Null only when no engine runs.
    /// </summary>
    public static SoundManager? Instance
    {
        get
        {
            if (instance is { IsDestroyed: false })
                return instance;
            instance = null;
            var engine = Starhelm.Engine.Engine.Current;
            if (engine == null)
                return null;
            var found = engine.KeptScene.FindAll<SoundManager>().Concat(engine.ActiveScene.FindAll<SoundManager>())
                .FirstOrDefault(m => !m.IsDestroyed);
            if (found != null)
                return instance = found;
            Create(engine.ActiveScene);
            return instance;
        }
    }

    /// <summary>Builds a manager in <paramref name="scene"/> from its template (or the built-in one when none is registered).</summary>
    public static SoundManager? Create(Scene scene)
    {
        var holder = new SceneObject("SoundManager", scene);
        var made = Platform.Assets.Instantiate(TemplatePath, holder) ?? SoundManagerTemplate.Build(holder);
        return made.GetComponent<SoundManager>();
    }

    public bool MusicEnabled
    {
        get => musicEnabled;
        set
        {
            musicEnabled = value;
            Platform.Store.SetInt(MusicOnKey, value ? 1 : 0);
            if (value)
                PlayMusic();
            else
                PauseMusic();
        }
    }

    public bool FxEnabled
    {
        get => fxEnabled;
        set
        {
            fxEnabled = value;
            Platform.Store.SetInt(SoundFxOnKey, value ? 1 : 0);
            if (!value)
                StopFx();
        }
    }

    /// <summary>The music player's volume when the manager started; the crossfade returns to it.</summary>
    public float OriginalMusicVolume => originalMusicVolume;

    /// <summary>True while a music change runs.</summary>
    public bool IsChangingMusic => crossfadeTask.IsRunning;

    /// <summary>How much of the tense layer is wanted, 0 (calm) to 1; the layer follows over <see cref="TensionFadeSeconds"/>.</summary>
    public float Tension { get; set; }

    /// <summary>The tense layer's share right now, on its way to <see cref="Tension"/>.</summary>
    public float CurrentTension => tension;

    /// <summary>The themes' level under a sting: 1, or down to <see cref="DuckLevel"/> while one sounds.</summary>
    public float Duck => duck;

    /// <summary>The music's level for the player's presence: 1 while the window is in use, down to 0 while away.</summary>
    public float Presence => presence;

    /// <summary>
    /// The player is away from the window: it is minimised, or it lost the focus and the player's switch says
    /// the music rests then too.
    /// </summary>
    public bool PlayerAway => Engine.WindowMinimized || (!Engine.WindowFocused && PlayerSettings.PauseMusicWhenAway);

    // The theme's resting volume and the tense layer's, given the player's music volume, the tension, any sting
    // and the player's presence.
    private float ThemeVolume => originalMusicVolume * musicVolume * duck * presence;

    private float TenseVolume => originalMusicVolume * musicVolume * duck * tension * presence;

    // The player's two volumes, read from the settings when they change rather than every frame.
    private float musicVolume = 1f;
    private float fxVolume = 1f;
    private float originalStingVolume = 1f;

    protected override void Awake()
    {
        if (instance is { IsDestroyed: false } && instance != this)
        {
            // The first manager stays the one; this copy came in with a later scene.
            RootOf(SceneObject).Destroy();
            return;
        }
        instance = this;
        var root = RootOf(SceneObject);
        root.DontDestroyOnLoad();
        if (audioFX == null)
        {
            FailStartUp("audioFX");
            return;
        }
        if (audioUI == null)
        {
            FailStartUp("audioUI");
            return;
        }
        if (audioMusic == null)
        {
            FailStartUp("audioMusic");
            return;
        }
        originalMusicVolume = audioMusic.Volume;
        originalStingVolume = audioSting?.Volume ?? 1f;
        ReadVolumes();
        PlayerSettings.Changed += SettingChanged;
        audioMusic.Clip = gameMusicTheme;
        MusicEnabled = Platform.Store.GetInt(MusicOnKey, 1) == 1;
        FxEnabled = Platform.Store.GetInt(SoundFxOnKey, 1) == 1;
    }

    protected override void OnDestroy()
    {
        PlayerSettings.Changed -= SettingChanged;
        if (instance == this)
            instance = null;
    }

    private void SettingChanged(string key)
    {
        if (key is PlayerSettings.MusicVolumeKey or PlayerSettings.FxVolumeKey)
            ReadVolumes();
    }

    // The themes follow in the next update; a sting and the effects' one-shots take theirs at once.
    private void ReadVolumes()
    {
        musicVolume = PlayerSettings.MusicVolume;
        fxVolume = PlayerSettings.FxVolume;
        if (audioSting != null)
            audioSting.Volume = originalStingVolume * musicVolume;
    }

    /// <summary>The player's music volume, 0 to 1, as the manager applies it.</summary>
    public float MusicVolume => musicVolume;

    /// <summary>The player's effects volume, 0 to 1, as the manager applies it.</summary>
    public float FxVolume => fxVolume;

    private void FailStartUp(string player)
    {
        Log.Error(SceneObject.Name + " - SoundManager component: " + player + " is null");
        Enabled = false;
    }

    private static SceneObject RootOf(SceneObject o)
    {
        while (o.Parent != null)
            o = o.Parent;
        return o;
    }

    /// <summary>The clip whose field name is <paramref name="clipId"/>, letter case aside; null for an unknown id.</summary>
    public AudioClip? GetClip(string? clipId)
    {
        if (string.IsNullOrEmpty(clipId))
            return null;
        foreach (var field in ClipFields)
        {
            if (string.Equals(field.Name, clipId, StringComparison.OrdinalIgnoreCase))
                return (AudioClip?)field.GetValue(this);
        }
        return null;
    }

    /// <summary>The ids of every clip field, in field order.</summary>
    public static IEnumerable<string> ClipIds => ClipFields.Select(f => f.Name);

    /// <summary>The effect player for a stereo position; each bound between two players belongs to the left one.</summary>
    public AudioPlayer? ChoosePannedAudioSource(float panStereo)
    {
        var r = panStereoRanges;
        AudioPlayer? chosen;
        if (panStereo <= (r[0] + r[1]) / 2f)
            chosen = audioFXLeftFar;
        else if (panStereo <= (r[1] + r[2]) / 2f)
            chosen = audioFXLeft;
        else if (panStereo <= (r[2] + r[3]) / 2f)
            chosen = audioFX;
        else if (panStereo <= (r[3] + r[4]) / 2f)
            chosen = audioFXRight;
        else
            chosen = audioFXRightFar;
        // A template without side players still sounds, from the centre.
        return chosen ?? audioFX;
    }

    public void PlayFx(AudioClip? clip, float volumeScale = 1f, float pitch = 1f, float panStereo = 0f)
    {
        if (!fxEnabled || clip == null)
            return;
        var player = ChoosePannedAudioSource(panStereo);
        if (player == null)
            return;
        player.Pitch = pitch;
        player.PlayOneShot(clip, volumeScale * fxVolume);
    }

    /// <summary>Plays a clip by id (the rules and the screens know clips by name only).</summary>
    public void PlayFx(string clipId, float volumeScale = 1f, float pitch = 1f, float panStereo = 0f) =>
        PlayFx(GetClip(clipId), volumeScale, pitch, panStereo);

    public void PlayFxIfNotPlaying(AudioClip? clip, float volumeScale = 1f, float pitch = 1f, float panStereo = 0f)
    {
        if (!fxEnabled || clip == null)
            return;
        var player = ChoosePannedAudioSource(panStereo);
        if (player == null || player.IsPlaying)
            return;
        player.Pitch = pitch;
        player.PlayOneShot(clip, volumeScale * fxVolume);
    }

    public void PlayUiFx(AudioClip? clip, float volumeScale = 1f)
    {
        if (!fxEnabled || clip == null || audioUI == null)
            return;
        audioUI.PlayOneShot(clip, volumeScale * fxVolume);
    }

    public void PlayClickSound() => PlayUiFx(guiClick, 1f);

    public void PlayCancelSound() => PlayUiFx(guiCancel, 1f);

    public void PlayMusic()
    {
        if (!musicEnabled || audioMusic?.Clip == null)
            return;
        audioMusic.Volume = ThemeVolume;
        if (audioMusicTense != null)
            audioMusicTense.Volume = TenseVolume;
        if (audioMusic.IsPaused)
        {
            audioMusic.UnPause();
            audioMusicTense?.UnPause();
        }
        else if (!audioMusic.IsPlaying)
        {
            StartLayers();
        }
    }

    // The tense layer starts on the same frame as its theme: their loops are cut to stay in step.
    private void StartLayers()
    {
        audioMusic!.Play();
        if (audioMusicTense?.Clip != null)
            audioMusicTense.Play();
        else
            audioMusicTense?.Stop();
    }

    public void PauseMusic()
    {
        if (audioMusic is { IsPlaying: true })
            audioMusic.Pause();
        if (audioMusicTense is { IsPlaying: true })
            audioMusicTense.Pause();
        if (audioSting is { IsPlaying: true })
            audioSting.Stop();
    }

    public void StopMusic()
    {
        if (audioMusic != null && (audioMusic.IsPlaying || audioMusic.IsPaused))
            audioMusic.Stop();
        if (audioMusicTense != null && (audioMusicTense.IsPlaying || audioMusicTense.IsPaused))
            audioMusicTense.Stop();
    }

    /// <summary>Changes the music: a running theme fades out (after its last second when <paramref name="wait"/>) and the new one fades in.</summary>
    public void PlayMusicClip(AudioClip? clip, bool wait = false) => PlayMusicClips(clip, null, wait);

    /// <summary>
    /// As <see cref="PlayMusicClip"/>, for a theme and its tense layer together: both fade out, both change on
    /// one frame and both fade back in (the tense layer to its share of <see cref="Tension"/>).
    /// </summary>
    public void PlayMusicClips(AudioClip? theme, AudioClip? tense, bool wait = false)
    {
        if (audioMusic == null)
            return;
        if (audioMusic.IsPlaying && (audioMusic.Clip != theme || (audioMusicTense != null && audioMusicTense.Clip != tense)))
        {
            crossfadeTask.Stop();
            crossfadeTask = StartTask(MusicCrossfade(theme, tense, wait));
        }
        else
        {
            audioMusic.Clip = theme;
            if (audioMusicTense != null)
                audioMusicTense.Clip = tense;
            PlayMusic();
        }
    }

    /// <summary>Plays a sting over the music, which ducks under it and comes back when it ends; nothing when music is off.</summary>
    public void PlaySting(AudioClip? clip)
    {
        if (!musicEnabled || clip == null || audioSting == null)
            return;
        audioSting.PlayOneShot(clip);
    }

    private bool StingSounding => audioSting is { IsPlaying: true };

    private IEnumerator<object?> MusicCrossfade(AudioClip? clip, AudioClip? tense, bool wait)
    {
        var music = audioMusic!;
        var layer = audioMusicTense;
        if (wait && music.Clip != null)
        {
            while (music.Time < music.Clip.Length - 1f)
                yield return null;
        }
        while (music.Volume >= FadeEpsilon || layer is { Volume: >= FadeEpsilon })
        {
            music.Volume = Lerp(music.Volume, 0f, FadeSpeed * DeltaTime);
            if (layer != null)
                layer.Volume = Lerp(layer.Volume, 0f, FadeSpeed * DeltaTime);
            yield return null;
        }
        music.Clip = clip;
        if (layer != null)
            layer.Clip = tense;
        if (!musicEnabled)
        {
            music.Volume = ThemeVolume;
            if (layer != null)
                layer.Volume = TenseVolume;
            yield break;
        }
        if (clip == null)
        {
            StopMusic();
            yield break;
        }
        if (layer != null)
            layer.Volume = 0f;
        StartLayers();
        while (music.Volume < ThemeVolume - FadeEpsilon)
        {
            music.Volume = Lerp(music.Volume, ThemeVolume, FadeSpeed * DeltaTime);
            if (layer != null)
                layer.Volume = Lerp(layer.Volume, TenseVolume, FadeSpeed * DeltaTime);
            yield return null;
        }
        music.Volume = ThemeVolume;
        if (layer != null)
            layer.Volume = TenseVolume;
    }

    /// <summary>Moves the tension and the duck towards where they are wanted and, between music changes, the volumes with them.</summary>
    protected override void Update()
    {
        var wanted = Math.Clamp(Tension, 0f, 1f);
        tension = Toward(tension, wanted, DeltaTime / TensionFadeSeconds);
        var duckWanted = StingSounding ? DuckLevel : 1f;
        duck = Toward(duck, duckWanted, DeltaTime * (1f - DuckLevel) / (duckWanted < duck ? DuckDownSeconds : DuckUpSeconds));
        FollowPresence();
        if (crossfadeTask.IsRunning || audioMusic == null)
            return;
        if (audioMusic.IsPlaying && audioMusic.Volume != ThemeVolume)
            audioMusic.Volume = ThemeVolume;
        if (audioMusicTense is { IsPlaying: true } && audioMusicTense.Volume != TenseVolume)
            audioMusicTense.Volume = TenseVolume;
    }

    // Faded right out, the music pauses (so it takes up where it was); on return it goes on, fading in.
    private void FollowPresence()
    {
        var away = PlayerAway;
        presence = Toward(presence, away ? 0f : 1f, DeltaTime / AwayFadeSeconds);
        if (away && presence <= 0f && (audioMusic is { IsPlaying: true } || audioMusicTense is { IsPlaying: true }))
        {
            audioMusic?.Pause();
            audioMusicTense?.Pause();
            audioSting?.Stop();
            if (!pausedAway)
                Log.Info("Music: paused while the player is away from the window.");
            pausedAway = true;
        }
        else if (!away && pausedAway)
        {
            pausedAway = false;
            Log.Info("Music: the player is back, the music fades in.");
            if (musicEnabled)
            {
                audioMusic?.UnPause();
                audioMusicTense?.UnPause();
            }
        }
    }

    private static float Toward(float value, float target, float step) =>
        value < target ? Math.Min(target, value + step) : Math.Max(target, value - step);

    private static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);

    private IEnumerable<AudioPlayer> EffectPlayers()
    {
        if (audioFXLeftFar != null)
            yield return audioFXLeftFar;
        if (audioFXLeft != null)
            yield return audioFXLeft;
        if (audioFX != null)
            yield return audioFX;
        if (audioFXRight != null)
            yield return audioFXRight;
        if (audioFXRightFar != null)
            yield return audioFXRightFar;
    }

    /// <summary>Cuts every effect and interface sound, paused ones too (else a later resume would bring them back).</summary>
    public void StopFx()
    {
        foreach (var player in EffectPlayers())
        {
            if (player.IsPlaying || player.IsPaused)
                player.Stop();
        }
        if (audioUI != null && (audioUI.IsPlaying || audioUI.IsPaused))
            audioUI.Stop();
    }

    public void Stop()
    {
        StopMusic();
        StopFx();
    }

    public void Pause()
    {
        foreach (var player in new[] { audioMusic, audioMusicTense, audioSting })
        {
            if (player is { IsPlaying: true })
                player.Pause();
        }
        foreach (var player in EffectPlayers())
        {
            if (player.IsPlaying)
                player.Pause();
        }
        if (audioUI is { IsPlaying: true })
            audioUI.Pause();
    }

    public void Resume()
    {
        if (musicEnabled)
        {
            audioMusic?.UnPause();
            audioMusicTense?.UnPause();
            audioSting?.UnPause();
        }
        if (!fxEnabled)
            return;
        foreach (var player in EffectPlayers())
            player.UnPause();
        audioUI?.UnPause();
    }

    /// <summary>Forgets the running manager (tests only).</summary>
    /// <summary>Makes sure the manager runs, so a scene's music starts with it; false when no engine runs.</summary>
    public static bool EnsureRunning() => Instance != null;

    internal static void ResetForTests() => instance = null;
}
