using Starhelm.Engine.Assets;
using Starhelm.Engine.Audio;
using Starhelm.Engine.Scenes;

namespace Starhelm.Audio;

/// <summary>The "SoundManager" template: the players with their volumes and stereo places, every clip from its sound file (see SoundClipFiles), and the music director.</summary>
public static class SoundManagerTemplate
{
    public const float MusicVolume = 0.55f;
    public const float EffectsVolume = 0.9f;
    public const float InterfaceVolume = 0.8f;

    /// <summary>Starts reading every clip's file header on workers, for the manager the start screen makes.</summary>
    public static void ReadClipsAhead() => AudioSystem.ReadHeadersAhead(SoundManager.ClipIds.Select(SoundClipFiles.AssetPath));

    /// <summary>Registers the template with the asset loader.</summary>
    public static void Register(AssetLoader assets) => assets.RegisterTemplate(SoundManager.TemplatePath, Build);

    /// <summary>Builds a sound manager under <paramref name="parent"/> and returns its object.</summary>
    public static SceneObject Build(SceneObject parent)
    {
        var root = new SceneObject("SoundManager", parent, rectTransform: false);
        AudioPlayer Player(string name, float volume, float pan, bool loop = false) =>
            new SceneObject(name, root, rectTransform: false).AddComponent<AudioPlayer>(p =>
            {
                p.Volume = volume;
                p.PanStereo = pan;
                p.Loop = loop;
            });
        var music = Player("Music", MusicVolume, 0f, loop: true);
        var tense = Player("MusicTense", MusicVolume, 0f, loop: true);
        var sting = Player("Sting", MusicVolume, 0f);
        var ui = Player("Interface", InterfaceVolume, 0f);
        var farLeft = Player("EffectsFarLeft", EffectsVolume, -0.5f);
        var left = Player("EffectsLeft", EffectsVolume, -0.25f);
        var centre = Player("Effects", EffectsVolume, 0f);
        var right = Player("EffectsRight", EffectsVolume, 0.25f);
        var farRight = Player("EffectsFarRight", EffectsVolume, 0.5f);
        var manager = root.AddComponent<SoundManager>(m =>
        {
            m.audioMusic = music;
            m.audioMusicTense = tense;
            m.audioSting = sting;
            m.audioUI = ui;
            m.audioFXLeftFar = farLeft;
            m.audioFXLeft = left;
            m.audioFX = centre;
            m.audioFXRight = right;
            m.audioFXRightFar = farRight;
            m.gameMusicTheme = Clip(nameof(m.gameMusicTheme));
            m.guiClick = Clip(nameof(m.guiClick));
            m.guiCancel = Clip(nameof(m.guiCancel));
            m.cardLeft = Clip(nameof(m.cardLeft));
            m.cardRight = Clip(nameof(m.cardRight));
            m.cardTurn = Clip(nameof(m.cardTurn));
            m.shipIntro = Clip(nameof(m.shipIntro));
            m.steamDoor = Clip(nameof(m.steamDoor));
            m.splashAnimation = Clip(nameof(m.splashAnimation));
            m.deathPopup = Clip(nameof(m.deathPopup));
            m.achievementUnlockedPopup = Clip(nameof(m.achievementUnlockedPopup));
            m.modificatorUnlockedPopup = Clip(nameof(m.modificatorUnlockedPopup));
            m.extraInfoPopup = Clip(nameof(m.extraInfoPopup));
            m.newCardsPopup = Clip(nameof(m.newCardsPopup));
            m.timelineNormal = Clip(nameof(m.timelineNormal));
            m.timelineSpecial = Clip(nameof(m.timelineSpecial));
            m.newCard = Clip(nameof(m.newCard));
            m.shipTheme = Clip(nameof(m.shipTheme));
            m.shipTense = Clip(nameof(m.shipTense));
            m.aurenTheme = Clip(nameof(m.aurenTheme));
            m.aurenTense = Clip(nameof(m.aurenTense));
            m.miravelTheme = Clip(nameof(m.miravelTheme));
            m.miravelTense = Clip(nameof(m.miravelTense));
            m.journeyTheme = Clip(nameof(m.journeyTheme));
            m.menuTheme = Clip(nameof(m.menuTheme));
            m.timelineTheme = Clip(nameof(m.timelineTheme));
            m.deathSting = Clip(nameof(m.deathSting));
            m.newCaptainSting = Clip(nameof(m.newCaptainSting));
        });
        // The director picks the music from the scene on screen; managers made in tests go without one.
        root.AddComponent<MusicDirector>(d => d.manager = manager);
        return root;
    }

    // Every effect file peaks at one level; these set the mix between them (the quick, frequent sounds softer).
    private static readonly Dictionary<string, float> Levels = new(StringComparer.Ordinal)
    {
        ["guiClick"] = 0.6f,
        ["guiCancel"] = 0.6f,
        ["cardLeft"] = 0.4f,
        ["cardRight"] = 0.4f,
        ["cardTurn"] = 0.5f,
        ["newCard"] = 0.5f,
        ["timelineNormal"] = 0.35f,
        ["timelineSpecial"] = 0.5f,
        ["extraInfoPopup"] = 0.8f,
        ["newCardsPopup"] = 0.8f,
    };

    // A missing sound file leaves its clip empty; the play operations ignore it.
    private static AudioClip? Clip(string id)
    {
        var clip = AudioSystem.LoadClip(SoundClipFiles.AssetPath(id));
        if (clip != null)
            clip.Level = Levels.GetValueOrDefault(id, 1f);
        return clip;
    }
}
