using System.Globalization;
using Starhelm.Content;
using Starhelm.Engine.Core;
using Starhelm.Engine.Maths;
using Starhelm.Engine.Rendering;
using Starhelm.Engine.Scenes;
using Starhelm.Rules.Screen;
using Starhelm.Util;

namespace Starhelm.Rules;

/// <summary>
/// The game-scene part of <see cref="GameController"/>: the screen widgets it drives, its creation and first
/// frame, and the start of each captain's command. Every widget is optional: with none the rules run headless,
/// and every step that would wait for a popup or an animation goes on at once.
/// </summary>
public partial class GameController
{
    public const string ShipIntroTemplate = "ShipIntro";
    public const string ShipOutAnimationTemplate = "ShipOutAnimation";
    public const string PlanetChangeAnimationTemplate = "PlanetChangeAnimation";
    public const string MenuSceneName = "Menu";

    /// <summary>The scene root that holds the copies of animation templates, drawn above the HUD.</summary>
    public const string AnimationsRootName = "Animations";
    public const int AnimationsSortOrder = 100;

    private const float PulseScale = 1.45f;
    private const float PulseUpTime = 0.1f;
    private const float PulseDownTime = 0.5f;
    private const string PulseTween = "Pulse";

    // Screen references, set by the scene builder before the component wakes.
    public IGameHud? uiController;
    public List<IResourceGauge> resourcesHolders = [];
    public IResponseLabel? leftResponse;
    public IResponseLabel? rightResponse;
    public IHudLabel? totalTimeLabel;
    public IHudLabel? captainNameLabel;
    public IHudLabel? captainCommandTimeLabel;
    public ILocationBackground? locationBackgroundImage;

    /// <summary>Asset path of the template played when a card announces new cards; none plays nothing.</summary>
    public string? newCardsAnimation;

    public List<IModificatorSlot> modificatorIcons = [];

    /// <summary>Chance of the old-age card in a year, over the progress through the old-age window (0 to 1).</summary>
    public ValueCurve dieOldAgeProbability = DefaultDieOldAgeProbability();

    /// <summary>The scene's popups; none closes every popup step at once.</summary>
    public IGamePopups? popups;

    public ISoundEffects? soundEffects;

    private ResourceType[] allResources = Enum.GetValues<ResourceType>();
    private readonly Dictionary<ResourceType, IResourceGauge> resourcesHoldersDict = [];
    private bool timeAnimationEnabled;
    private SceneObject? animationsRoot;

    /// <summary>The captain has died and no card is drawn until the next command starts.</summary>
    public bool GameOver { get; private set; }

    /// <summary>The card view of the game screen, if there is one.</summary>
    public ICardView? CardView => uiController?.CardView;

    /// <summary>
    /// Rare before 85 years of command (about 7 in 100 captains who reach 70 die of age before 85), then
    /// ever likelier, and certain in the last year of the window.
    /// </summary>
    public static ValueCurve DefaultDieOldAgeProbability() => new(
        new Keyframe(0f, 0.002f, 0f, 0.01f),
        new Keyframe(0.5f, 0.012f, 0.05f, 0.05f),
        new Keyframe(0.75f, 0.12f, 1f, 1f),
        new Keyframe(1f, 1f, 6f, 0f));

    protected override void Awake()
    {
        base.Awake();
        allResources = Enum.GetValues<ResourceType>();
        resourcesHoldersDict.Clear();
        foreach (var gauge in resourcesHolders)
        {
            if (gauge != null)
                resourcesHoldersDict[gauge.ResourceType] = gauge;
        }
        if (CardView != null)
            CardView.DisableTurnSound = true;
        LoadSavedGame();
        RefreshActiveModificators();
        StartNewCaptainCommand();
        timeAnimationEnabled = true;
    }

    protected override void Start()
    {
        uiController?.HideHUD(hideCardInfo: true, animate: false);
        if (!MustShowIntroAnimation)
            uiController?.ShowHUD(showCardInfo: true, animate: true);
    }

    /// <summary>Begins the command of the captain in office, creating one when nobody is.</summary>
    public void StartNewCaptainCommand()
    {
        GameOver = false;
        lockInputCounter = 1;
        // The dead captain's last turn may have left a spared or golden turn behind; the successor starts plain.
        canDieNow = true;
        isUsingGoldenMod = false;
        NewCaptain();
        ShowCaptainName(CaptainName);
        ShowCaptainCommandTime(CaptainCommandTime);
        ShowTotalTime(TotalTime);
        foreach (var (resource, gauge) in resourcesHoldersDict)
            gauge.SetResourceAmount(GetResourceAmount(resource), animate: false, isGoldenMod: false);
        if (Location == Location.Ship)
            HideResource(ResourceType.Planet);
        if (MustShowIntroAnimation)
        {
            CardsDeck?.RequestSetNextElement(IntroTutorialCardId, immediate: true);
            var intro = InstantiateAnimation(ShipIntroTemplate);
            if (intro != null)
            {
                LockInputCounter++;
                PlayAnimation(intro, null, () =>
                {
                    LockInputCounter--;
                    uiController?.ShowHUD(showCardInfo: true, animate: true);
                    Platform.Store.SetInt(IntroTutorialKey, 1);
                });
            }
            else
            {
                Platform.Store.SetInt(IntroTutorialKey, 1);
            }
        }
        // A gauge not yet introduced shows empty until its tutorial card reveals it.
        foreach (var resource in allResources)
        {
            if (!Platform.Store.HasKey(ResourceTutorialKey(resource)))
                Gauge(resource)?.SetResourceAmount(0, animate: false, isGoldenMod: false);
        }
        GetNextCard(incrementTime: false);
        SaveGame();
    }

    /// <summary>Every gauge widget back to the middle at once (bound to a control of the game screen).</summary>
    public void ResetResourcesAmount()
    {
        foreach (var gauge in resourcesHoldersDict.Values)
            gauge.SetResourceAmount(50, animate: false, isGoldenMod: false);
    }

    public void GoToMenuButtonClicked()
    {
        // The benchmarks' trips through the menu wait for this line.
        Log.Info("Menu control pressed; the menu loads.");
        Engine.LoadScene(MenuSceneName);
    }

    private IResourceGauge? Gauge(ResourceType resource) => resourcesHoldersDict.GetValueOrDefault(resource);

    private void ShowResource(ResourceType resource)
    {
        if (Gauge(resource) is { } gauge)
            gauge.Shown = true;
    }

    private void HideResource(ResourceType resource)
    {
        if (Gauge(resource) is { } gauge)
            gauge.Shown = false;
    }

    // The screen hooks of the class-level setters.

    partial void ShowTotalTime(int value)
    {
        if (totalTimeLabel == null)
            return;
        totalTimeLabel.Text = value.ToString(CultureInfo.InvariantCulture);
        if (timeAnimationEnabled)
            Pulse(totalTimeLabel);
    }

    partial void ShowCaptainCommandTime(int value)
    {
        if (captainCommandTimeLabel == null)
            return;
        captainCommandTimeLabel.Text = value.ToString(CultureInfo.InvariantCulture);
        if (timeAnimationEnabled)
            Pulse(captainCommandTimeLabel);
    }

    partial void ShowCaptainName(string name)
    {
        if (captainNameLabel != null)
            captainNameLabel.Text = Localization.Localization.Current.Get("captain_name_template").Replace("{0}", name, StringComparison.Ordinal);
    }

    partial void ShowLocation(Location value)
    {
        if (locationBackgroundImage != null)
            locationBackgroundImage.Sprite = LocationUtils.Sprite(value);
    }

    partial void ShowCard(Card card)
    {
        if (CardView != null)
        {
            CardView.DrawCardInfo();
            return;
        }
        // With no card view nobody else would release the card's unit of the lock.
        LockInputCounter--;
    }

    /// <summary>
    /// Scales the label up and back down, both halves under one name: a pulse that starts while another runs
    /// replaces whichever half runs and begins again from scale 1.
    /// </summary>
    private void Pulse(IHudLabel label) =>
        this.Animate(label, PulseTween, PulseUpTime, p => label.Scale = 1f + (PulseScale - 1f) * p, EaseType.Linear, onDone: () =>
            this.Animate(label, PulseTween, PulseDownTime, p => label.Scale = PulseScale - (PulseScale - 1f) * p, EaseType.Linear));

    /// <summary>A copy of an animation template at the scene origin, or null when the template does not exist.</summary>
    private SceneObject? InstantiateAnimation(string? templatePath)
    {
        if (string.IsNullOrEmpty(templatePath) || !Platform.Assets.HasTemplate(templatePath))
            return null;
        // A root of the scene's own, so the copy sits at the origin wherever the controller's object is.
        if (animationsRoot == null || animationsRoot.IsDestroyed)
            animationsRoot = new SceneObject(AnimationsRootName, SceneObject.Scene) { SortOrder = AnimationsSortOrder };
        var copy = Platform.Assets.Instantiate(templatePath, animationsRoot);
        if (copy == null)
            return null;
        copy.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        return copy;
    }

    /// <summary>Plays a copy; a template without a playable root is logged and counts as finished at once.</summary>
    private static void PlayAnimation(SceneObject copy, Sprite? oldBackground, Action onFinished)
    {
        var animation = copy.GetComponent<IOneShotAnimation>() ?? copy.GetComponentInChildren<IOneShotAnimation>();
        if (animation == null)
        {
            Log.Warning($"[GameController] The animation \"{copy.Name}\" has nothing to play; the game goes on without it.");
            onFinished();
            return;
        }
        animation.Play(oldBackground, Once(onFinished));
    }

    /// <summary>Wraps a callback handed to the screen so a widget that calls it twice cannot run a step twice.</summary>
    private static Action Once(Action action)
    {
        var done = false;
        return () =>
        {
            if (done)
                return;
            done = true;
            action();
        };
    }
}
