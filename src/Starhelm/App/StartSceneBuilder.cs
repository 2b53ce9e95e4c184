using System.Numerics;
using Starhelm.Audio;
using Starhelm.Engine.Animation;
using Starhelm.Engine.Core;
using Starhelm.Engine.Rendering;
using Starhelm.Engine.Scenes;
using Starhelm.Engine.Ui;
using Starhelm.Popups;
using Starhelm.Ui;
using static Starhelm.Ui.UiParts;

namespace Starhelm.App;

/// <summary>
/// The start-up scene: the star field, the scrolling lines, the title, the start control and the settings
/// button, with a popup manager for the settings and the exit question.
/// </summary>
public static class StartSceneBuilder
{
    public const string Name = SceneNames.Start;

    public const float LinesBandHeight = 400f;

    /// <summary>How far the title and the start control move apart on a tall window.</summary>
    public const float TallSpread = 100f;

    public static void Register(Engine.Engine engine) => engine.RegisterScene(Name, Build);

    public static void Build(Scene scene)
    {
        SceneTemplates.RegisterAll(Platform.Assets);
        SoundManager.EnsureRunning();
        StartTrace.Mark("sound manager made");

        var root = new SceneObject("StartScreen", scene, rectTransform: true);
        root.RectTransform().Stretch();
        root.AddComponent<Image>(i =>
        {
            i.Color = Theme.Space;
            i.RaycastTarget = false;
        });

        var stars = root.AddStretchedChild("Stars");
        stars.AddComponent<ContentGroup>(g => g.BlocksRaycasts = false);
        Picture(stars.AddStretchedChild("Field"), Sprite("UI/StartScreen/Stars")).PreserveAspect = false;
        var starsAnimator = stars.AddComponent<Animator>(a => a.Controller = StarsAnimations());
        stars.ScaleOnTall(TallScreen.FullBleedScale);

        var linesBand = root.AddPlacedChild("Lines", new Vector2(0.5f, 0.5f), new Vector2(1080, LinesBandHeight), new Vector2(0, -120));
        linesBand.AddComponent<RectMask>();
        var linesSprite = Sprite("UI/StartScreen/Lines");
        RectTransform Tile(string name)
        {
            var tile = linesBand.AddPlacedChild(name, new Vector2(0f, 0.5f), new Vector2(1080, LinesBandHeight), Vector2.Zero, new Vector2(0f, 0.5f));
            Picture(tile, linesSprite).PreserveAspect = false;
            return tile.RectTransform();
        }
        var first = Tile("Tile1");
        var second = Tile("Tile2");
        var lines = linesBand.AddComponent<ScrollingLines>(l =>
        {
            l.firstTile = first;
            l.secondTile = second;
        });

        var contents = root.AddStretchedChild("Contents");
        var contentsGroup = contents.AddComponent<ContentGroup>();

        // The title's animations set its height, so a tall window moves the area it sits in instead.
        var titleArea = contents.AddStretchedChild("TitleArea");
        titleArea.OffsetOnTall(0f, TallSpread);
        var title = titleArea.AddPlacedChild("Title", new Vector2(0.5f, 0.5f), new Vector2(1000, 400), new Vector2(0, 420));
        Picture(title, Sprite("UI/StartScreen/Title"));
        title.AddComponent<ContentGroup>(g => g.BlocksRaycasts = false);
        var titleAnimator = title.AddComponent<Animator>(a => a.Controller = TitleAnimations());

        var intro = contents.AddStretchedChild("IntroElements");
        var introGroup = intro.AddComponent<ContentGroup>();

        SystemInitialization? screen = null;
        var start = Button(intro, "StartButton", "start", new Vector2(0.5f, 0f), new Vector2(560, 150), new Vector2(0, 330),
            () => screen?.LoadGameScene(), ButtonStyle.Primary, "UI/Buttons/PlayIcon");
        // The one control of the screen: its word reads larger than the panels' buttons.
        var startLabel = start.SceneObject.GetComponentsInChildren<Text>(includeInactive: true).First();
        startLabel.FontSize = startLabel.MaxSize = 54f;
        start.SceneObject.AddComponent<Animator>(a => a.Controller = StartButtonAnimations()).Play("Breathe");
        start.SceneObject.OffsetOnTall(0f, -TallSpread);

        var settings = intro.AddPlacedChild("SettingsButton", new Vector2(1f, 1f), new Vector2(130, 130), new Vector2(-50, -50), new Vector2(1f, 1f));
        var settingsBody = settings.AddComponent<Image>(i =>
        {
            i.Sprite = Sprite("UI/Buttons/RoundButton");
            i.Color = Color.White;
            i.RaycastTarget = true;
        });
        Picture(settings.AddPlacedChild("Icon", new Vector2(0.5f, 0.5f), new Vector2(70, 70), Vector2.Zero), Sprite("UI/Buttons/SettingsIcon"));
        var settingsButton = settings.AddComponent<Button>(b => b.TargetGraphic = settingsBody);
        settings.AddComponent<UIButtonSound>();
        settings.OffsetOnTall(0f, TallScreen.MinimumBand - 20f);

        screen = root.AddComponent<SystemInitialization>(s =>
        {
            s.uiContents = contentsGroup;
            s.introElements = introGroup;
            s.linesRenderer = lines;
            s.titleAnimator = titleAnimator;
            s.starsAnimator = starsAnimator;
            s.settingsButton = settings;
            s.popups = new ScenePopups();
        });
        settingsButton.OnClick.AddListener(screen.ShowSettingsScreen);
        // Enter or Space (the pad's A) press start; Tab reaches the gear too.
        root.AddComponent<FocusScope>(scope => scope.DefaultControl = start);

        PopupManager.CreateIn(scene);
    }

    /// <summary>The stars drift slowly; on "Exit" they rush past as if the ship jumped, and fade.</summary>
    public static AnimatorController StarsAnimations()
    {
        var idle = new AnimationClip("Idle", loop: true)
            .Track("Field", AnimatedProperty.Scale, Curves.Smooth((0f, 1f), (6f, 1.04f), (12f, 1f)));
        var exit = new AnimationClip("Exit")
            .Track("Field", AnimatedProperty.Scale, Curves.Smooth((0f, 1f), (1.8f, 1.6f)))
            .Track("", AnimatedProperty.GroupAlpha, Curves.Smooth((0f, 1f), (0.6f, 1f), (1.8f, 0f)));
        return new AnimatorController("StartStars") { DefaultState = "Idle" }
            .Bool(SystemInitialization.ExitParameter)
            .State("Idle", idle)
            .State("Exit", exit)
            .Transition(new AnimatorTransition("Idle", "Exit", 0.2f, null, new AnimatorCondition(SystemInitialization.ExitParameter)));
    }

    /// <summary>The title rises into view; on "Exit" it lifts away and fades.</summary>
    public static AnimatorController TitleAnimations()
    {
        var enter = new AnimationClip("Enter")
            .Track("", AnimatedProperty.GroupAlpha, Curves.Smooth((0f, 0f), (0.3f, 0f), (1.4f, 1f)))
            .Track("", AnimatedProperty.AnchoredY, Curves.Smooth((0f, 380f), (0.3f, 380f), (1.4f, 420f)));
        var idle = new AnimationClip("Idle", loop: true)
            .Track("", AnimatedProperty.GroupAlpha, Curves.Smooth((0f, 1f), (2f, 0.88f), (4f, 1f)))
            .Track("", AnimatedProperty.AnchoredY, Curves.Smooth((0f, 420f), (2f, 432f), (4f, 420f)));
        var exit = new AnimationClip("Exit")
            .Track("", AnimatedProperty.GroupAlpha, Curves.Smooth((0f, 1f), (1.2f, 0f)))
            .Track("", AnimatedProperty.AnchoredY, Curves.Smooth((0f, 420f), (1.2f, 640f)))
            .Track("", AnimatedProperty.Scale, Curves.Smooth((0f, 1f), (1.2f, 1.15f)));
        return new AnimatorController("StartTitle") { DefaultState = "Enter" }
            .Bool(SystemInitialization.ExitParameter)
            .State("Enter", enter)
            .State("Idle", idle)
            .State("Exit", exit)
            .Transition(new AnimatorTransition("Enter", "Idle", 0.1f, 1f))
            .Transition(new AnimatorTransition(null, "Exit", 0.15f, null, new AnimatorCondition(SystemInitialization.ExitParameter)));
    }

    private static AnimatorController StartButtonAnimations() =>
        new AnimatorController("StartButton").State("Breathe", new AnimationClip("Breathe", loop: true)
            .Track("", AnimatedProperty.Scale, Curves.Smooth((0f, 1f), (1.1f, 1.04f), (2.2f, 1f))));
}
