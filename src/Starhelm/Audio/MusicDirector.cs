using Starhelm.Content;
using Starhelm.Engine.Core;
using Starhelm.Engine.Scenes;
using Starhelm.Engine.Ui;
using Starhelm.Rules;

namespace Starhelm.Audio;

/// <summary>
/// Chooses the music from what is on screen, reading only what is already there: the active scene's name, the
/// timeline popup's object (and its canvas), a location-change animation, and <see cref="GameController"/>'s place, gauges and
/// captain count. The title has its theme, the menu one for all its pages, the game its place's theme (tense while
/// a visible gauge is within <see cref="TenseMargin"/> of an end), the journey while a location change plays and
/// a little after, and the timeline popup its own; a death plays its sting, and the next captain's follows when
/// the timeline popup closes on the game.
/// </summary>
public sealed class MusicDirector : Component
{
    public const string GameSceneName = "Game";

    /// <summary>The timeline popup's object (named after its class, made by the popup manager).</summary>
    public const string TimelinePopupName = "TimelinePopup";

    /// <summary>A gauge this close to 0 or 100 brings the tense layer in.</summary>
    public const int TenseMargin = 10;

    /// <summary>The journey theme plays at least this long once a location change begins.</summary>
    public const float JourneyHoldSeconds = 8f;

    /// <summary>The scene is searched this often (the popup and the animations are made on demand), not every frame.</summary>
    private const float LookSeconds = 0.25f;

    public SoundManager? manager;

    private MusicChoice? playing;
    private SceneObject? timelinePopup;
    private Scene? searchedScene;
    private float lookCountdown;
    private bool changingLocation;
    private float journeyLeft;
    private int captainNumber = -1;
    private Location? location;
    private bool timelineWasShown;
    private bool deathSinceTimeline;

    /// <summary>What the director asked for last.</summary>
    public MusicChoice? Playing => playing;

    protected override void Update()
    {
        var sounds = manager;
        if (sounds == null)
            return;
        var scene = Engine.ActiveScene;
        var inGame = scene.Name == GameSceneName;
        Look(scene);
        var timelineShown = inGame && timelinePopup is { IsDestroyed: false } popup && Shown(popup);

        // Only the game has captains dying; the start screen shows before the mission is read.
        var captain = inGame ? GameController.CaptainNumber : -1;
        if (captainNumber >= 0 && captain > captainNumber && inGame)
        {
            sounds.PlaySting(sounds.deathSting);
            deathSinceTimeline = true;
        }
        captainNumber = captain;
        if (timelineWasShown && !timelineShown && inGame && deathSinceTimeline)
        {
            sounds.PlaySting(sounds.newCaptainSting);
            deathSinceTimeline = false;
        }
        timelineWasShown = timelineShown;

        // The place changes a frame before its animation is made: either one starts the journey.
        var place = inGame ? GameController.Location : (Location?)null;
        var moved = place != null && location != null && place != location;
        location = place;
        journeyLeft = inGame && (changingLocation || moved) ? JourneyHoldSeconds : Math.Max(0f, journeyLeft - DeltaTime);

        var choice = Choose(sounds, scene.Name, timelineShown, journeyLeft > 0f);
        var tense = choice.Tense != null && GaugeNearEnd();
        if (tense != (sounds.Tension > 0f))
            Log.Debug(tense ? "Music: a gauge is near its end, the tense layer comes in." : "Music: the tense layer leaves.");
        sounds.Tension = tense ? 1f : 0f;
        if (playing is not { } current || current.Theme != choice.Theme || current.Tense != choice.Tense)
        {
            playing = choice;
            Log.Debug($"Music: \"{choice.Theme?.Name ?? "none"}\" for scene \"{scene.Name}\".");
            sounds.PlayMusicClips(choice.Theme, choice.Tense);
        }
    }

    /// <summary>The theme (and tense layer) for a scene and what shows in it.</summary>
    public static MusicChoice Choose(SoundManager sounds, string sceneName, bool timelineShown, bool journeying)
    {
        if (sceneName == GameController.MenuSceneName)
            return new MusicChoice(sounds.menuTheme, null);
        if (sceneName != GameSceneName)
            return new MusicChoice(sounds.gameMusicTheme, null);
        if (timelineShown)
            return new MusicChoice(sounds.timelineTheme, null);
        if (journeying)
            return new MusicChoice(sounds.journeyTheme, null);
        return GameController.Location switch
        {
            Location.Planet1 => new MusicChoice(sounds.aurenTheme, sounds.aurenTense),
            Location.Planet2 => new MusicChoice(sounds.miravelTheme, sounds.miravelTense),
            _ => new MusicChoice(sounds.shipTheme, sounds.shipTense),
        };
    }

    /// <summary>
    /// True when a gauge the player can see is within the margin of 0 or 100. The planet's gauge is hidden on the
    /// ship, and a gauge whose tutorial has not introduced it yet shows empty whatever its value.
    /// </summary>
    public static bool GaugeNearEnd()
    {
        foreach (var resource in Enum.GetValues<ResourceType>())
        {
            if (resource == ResourceType.Planet && GameController.Location == Location.Ship)
                continue;
            if (!Platform.Store.HasKey(GameController.ResourceTutorialKey(resource)))
                continue;
            var amount = GameController.GetResourceAmount(resource);
            if (amount <= TenseMargin || amount >= 100 - TenseMargin)
                return true;
        }
        return false;
    }

    // A popup is hidden either by switching its object off or, when it has its own canvas, that canvas.
    private static bool Shown(SceneObject popup) => popup.ActiveInHierarchy && popup.GetComponent<Canvas>() is not { Enabled: false };

    private void Look(Scene scene)
    {
        if (searchedScene != scene)
        {
            searchedScene = scene;
            timelinePopup = null;
            location = null;
            lookCountdown = 0f;
        }
        lookCountdown -= DeltaTime;
        if (lookCountdown > 0f)
            return;
        lookCountdown = LookSeconds;
        if (timelinePopup is null or { IsDestroyed: true })
            timelinePopup = scene.Roots.Select(r => r.Name == TimelinePopupName ? r : r.Find(TimelinePopupName)).FirstOrDefault(o => o != null);
        changingLocation = scene.FindAll<PlanetChangeAnimation>(includeInactive: false).Count > 0;
    }
}
