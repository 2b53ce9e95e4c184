using System.Numerics;
using Starhelm.Audio;
using Starhelm.Engine.Core;
using Starhelm.Engine.Particles;
using Starhelm.Engine.Rendering;
using Starhelm.Engine.Scenes;
using Starhelm.Engine.Ui;
using Starhelm.Menu;
using Starhelm.Popups;
using Starhelm.Rules;
using Starhelm.Table;
using Starhelm.Timeline;
using Starhelm.Ui;
using Starhelm.Util;
using static Starhelm.Popups.PopupLayout;
using static Starhelm.Ui.Theme;
using static Starhelm.Ui.UiParts;

namespace Starhelm.App;

/// <summary>
/// The "Menu" scene: three pages stacked top to bottom — the mission's timeline, the planet selection (where the
/// menu opens, and the way back into the game) and the modificators — moved by the finger or the arrows, over a
/// drifting star field, with the galleries and the settings.
/// </summary>
public static class MenuSceneBuilder
{
    public const string Name = GameController.MenuSceneName;

    /// <summary>The scene-object names of the pages, top to bottom; analytics reports page changes with them.</summary>
    public const string TimelinePage = "TimelineScreen";
    public const string PlanetsPage = "PlanetSelectionScreen";
    public const string ModificatorsPage = "ModificatorsScreen";

    /// <summary>The page the player lands on.</summary>
    public const int DefaultPage = 1;

    public const float ArrowSize = 120f;
    public const float ArrowMargin = 36f;
    public const float SettingsSize = 130f;
    public const float TitleTop = 190f;

    /// <summary>The planet picture's centre, above the middle of the page; the side arrows stand beside it.</summary>
    public const float PlanetY = 190f;


    public static void Register(Engine.Engine engine) => engine.RegisterScene(Name, Build);

    public static void Build(Scene scene)
    {
        SceneTemplates.RegisterAll(Platform.Assets);
        SoundManager.EnsureRunning();
        var root = new SceneObject("Menu", scene, rectTransform: true);
        root.RectTransform().Stretch();
        var night = root.AddStretchedChild("Night");
        night.AddComponent<Image>(i =>
        {
            i.Color = Space;
            i.RaycastTarget = false;
        });
        // The sky fills a tall window's spare bands; the pages themselves stay on the canvas.
        night.BleedOnTall();
        var stars = root.AddStretchedChild("Stars");
        Picture(stars, Sprite("UI/StartScreen/Stars"), Color.White.WithAlpha(0.55f)).PreserveAspect = false;
        stars.ScaleOnTall(TallScreen.FullBleedScale);
        new SceneObject("SwipeRecognizer", root, rectTransform: true).AddComponent<SwipeDragRecognizer>();

        var contents = root.AddStretchedChild("Contents");
        var group = contents.AddComponent<ContentGroup>();
        var particles = StarField(contents);

        var viewport = contents.AddStretchedChild("MenuSelectionScreen");
        // Pages beside the canvas stay out of the window's spare bands.
        viewport.AddComponent<RectMask>();
        var strip = viewport.AddStretchedChild("Screens");
        strip.AddComponent<GridLayout>(g =>
        {
            g.Constraint = GridConstraint.FixedColumnCount;
            g.ConstraintCount = 1;
            g.CellSize = new Vector2(1080, 1920);
        });
        var timeline = TimelineScreenTemplate.Build(Page(strip, TimelinePage, "timeline"), 1080f, top: TitleTop + 150f);
        MenuAnimationController? controller = null;
        var planets = BuildPlanetSelection(Page(strip, PlanetsPage, "planet_selection"), () => controller);
        // The modificator screen brings its own title.
        var modificators = ModificatorsScreenTemplate.Build(Page(strip, ModificatorsPage, null));

        var up = RoundButton(contents, "UpButton", "UI/Buttons/ArrowUpIcon", new Vector2(0.5f, 1f), new Vector2(0, -ArrowMargin), ArrowSize);
        var down = RoundButton(contents, "DownButton", "UI/Buttons/ArrowDownIcon", new Vector2(0.5f, 0f), new Vector2(0, ArrowMargin), ArrowSize);
        var selection = viewport.AddComponent<MenuAnimableScreen>(s =>
        {
            s.animationAxis = Axis.Vertical;
            s.animableParent = strip.RectTransform();
            s.defaultElement = DefaultPage;
            s.elementsNumber = 3;
            s.upButton = up.SceneObject;
            s.downButton = down.SceneObject;
        });
        // The up arrow stays on the canvas, level with the planets page's gear: that page is clipped to the canvas, so
        // its gear cannot follow the arrow into a tall window's band.
        down.SceneObject.OffsetOnTall(0f, -90f);
        up.OnClick.AddListener(selection.UpButtonPressed);
        down.OnClick.AddListener(selection.DownButtonPressed);

        controller = root.AddComponent<MenuAnimationController>(m =>
        {
            m.uiContents = group;
            m.menuSelectionScreen = selection;
            m.menuScreens = [timeline, planets, modificators];
            m.menuParticles = particles;
            m.popups = new ScenePopups();
        });
        // Tab walks the page's controls; the arrows, the page keys and the wheel move the pages and what is on them.
        root.AddComponent<FocusScope>(scope =>
        {
            scope.ArrowsMoveFocus = false;
            scope.OnPage.AddListener(controller.PageBy);
            scope.OnUnhandledMove = controller.MoveWithin;
        });
        PopupManager.CreateIn(scene);
        Log.Info($"[Menu] Scene built; the mission is at {GameController.Location} in {GameController.TotalTime}.");
    }

    /// <summary>A full page of the pager with its title across the top.</summary>
    private static SceneObject Page(SceneObject strip, string name, string? titleKey)
    {
        var page = new SceneObject(name, strip, rectTransform: true);
        if (titleKey == null)
            return page;
        // As the modificator screen's own title.
        var title = Label(Row(page, "Title", TitleTop, 120, 980), Translated(titleKey).ToUpperInvariant(), 72, Teal, TextAnchor.MiddleCenter);
        title.Wrap = false;
        title.BestFit = true;
        LocalizeInCapitals(title, titleKey, 36);
        return page;
    }

    private static ParticleEmitter StarField(SceneObject parent)
    {
        var o = parent.AddPlacedChild("MenuParticles", new Vector2(0.5f, 0.5f), new Vector2(8, 8), Vector2.Zero);
        var field = o.AddComponent<MenuStarField>();
        var emitter = o.AddComponent<ParticleEmitter>(p =>
        {
            // Reduced motion leaves the stars out.
            p.PlayOnAwake = !PlayerSettings.ReducedMotion;
            p.Rate = 9f;
            p.MaxParticles = 160;
            p.StartColor = Color.FromHex("#cfe9f2").WithAlpha(0.85f);
            p.EndColor = Teal.WithAlpha(0f);
            p.MinSpeed = 8f;
            p.MaxSpeed = 26f;
            p.Direction = 90f;
            p.Spread = 50f;
            p.StartSize = 9f;
            p.EndSize = 3f;
            p.MinLifetime = 6f;
            p.MaxLifetime = 11f;
            p.Sprite = Sprite("UI/Gauges/HintDot");
            p.Random = new RandomSource(19);
        });
        field.emitter = emitter;
        return emitter;
    }

    private static PlanetSelectionScreen BuildPlanetSelection(SceneObject page, Func<MenuAnimationController?> controller)
    {
        var strip = page.AddStretchedChild("Planets");
        strip.AddComponent<GridLayout>(g =>
        {
            g.Constraint = GridConstraint.FixedRowCount;
            g.ConstraintCount = 1;
            g.CellSize = new Vector2(1080, 1920);
        });
        var template = BuildPlanetButton(strip);
        template.SceneObject.Name = "PlanetTemplate";
        template.SceneObject.SetActive(false);

        var left = RoundButton(page, "LeftButton", "UI/Buttons/ArrowLeftIcon", new Vector2(0f, 0.5f),
            new Vector2(ArrowMargin + ArrowSize / 2f, PlanetY),
            ArrowSize);
        var right = RoundButton(page, "RightButton", "UI/Buttons/ArrowRightIcon", new Vector2(1f, 0.5f),
            new Vector2(-ArrowMargin - ArrowSize / 2f, PlanetY), ArrowSize);
        left.SceneObject.RectTransform().Pivot = right.SceneObject.RectTransform().Pivot = new Vector2(0.5f, 0.5f);
        // Hung by its corner: the larger gear goes up by half the difference so its centre is level with the up arrow's.
        var settings = RoundButton(page, "SettingsButton", "UI/Buttons/SettingsIcon", new Vector2(1f, 1f),
            new Vector2(-ArrowMargin, -ArrowMargin + (SettingsSize - ArrowSize) / 2f), SettingsSize);
        settings.OnClick.AddListener(() => controller()?.ShowSettingsScreen());
        var deaths = Button(page, "DeathsGalleryButton", "deaths", new Vector2(0.5f, 0f), new Vector2(450, 130), new Vector2(-240, 230),
            () => controller()?.ShowDeathsGallery(), ButtonStyle.Normal, "UI/Buttons/DeathsIcon");
        var achievements = Button(page, "AchievementsGalleryButton", "achievements", new Vector2(0.5f, 0f), new Vector2(450, 130),
            new Vector2(240, 230), () => controller()?.ShowAchievementsGallery(), ButtonStyle.Normal, "UI/Buttons/AchievementsIcon");
        Badge(deaths, GameController.DeathsDeck);
        Badge(achievements, GameController.AchievementsDeck);

        var screen = page.AddComponent<PlanetSelectionScreen>(s =>
        {
            s.animationAxis = Axis.Horizontal;
            s.animableParent = strip.RectTransform();
            s.planetTemplate = template;
            s.copyTemplate = BuildPlanetButton;
            s.prepareGame = () => CardTablePictures.Prepare(s.Engine);
            s.leftButton = left.SceneObject;
            s.rightButton = right.SceneObject;
        });
        left.OnClick.AddListener(screen.LeftButtonPressed);
        right.OnClick.AddListener(screen.RightButtonPressed);
        return screen;
    }

    /// <summary>One planet's cell: the picture on a soft glow, the name, and the control into the game.</summary>
    private static PlanetButton BuildPlanetButton(SceneObject strip)
    {
        var cell = new SceneObject("PlanetButton", strip, rectTransform: true);
        Picture(cell.AddPlacedChild("Glow", new Vector2(0.5f, 0.5f), new Vector2(860, 860), new Vector2(0, PlanetY)),
            Sprite("UI/Modificators/SelectedGlow"),
            Color.White.WithAlpha(0.35f));
        var icon = Picture(cell.AddPlacedChild("PlanetIcon", new Vector2(0.5f, 0.5f), new Vector2(700, 700), new Vector2(0, PlanetY)), null);
        var name = Label(cell.AddPlacedChild("PlanetName", new Vector2(0.5f, 0.5f), new Vector2(860, 100), new Vector2(0, PlanetY - 430)), "", 72,
            Gold,
            TextAnchor.MiddleCenter);
        name.Wrap = false;
        name.BestFit = true;
        name.MinSize = 40;
        LocalizeInCapitals(name, "Planet1");
        var planet = cell.AddComponent<PlanetButton>();
        var play = Button(cell, "PlayButton", PlanetButton.NewMissionKey, new Vector2(0.5f, 0.5f), new Vector2(600, 150),
            new Vector2(0, PlanetY - 600), planet.PlayButtonClicked, ButtonStyle.Primary, "UI/Buttons/PlayIcon");
        play.Colors = new ColorBlock(Color.White, new Color(0.93f, 1f, 0.98f), new Color(0.75f, 0.82f, 0.8f), Color.FromHex("#46525c").WithAlpha(0.8f));
        planet.planetIcon = icon;
        planet.button = play;
        planet.buttonText = play.SceneObject.GetComponentsInChildren<Text>(includeInactive: true).First();
        planet.planetName = name;
        planet.buttonIcon = play.SceneObject.Find("Icon")?.GetComponent<Image>();
        planet.prepareGame = () => CardTablePictures.Prepare(planet.Engine);
        return planet;
    }

    private static void Badge(Button button, Content.Deck? deck)
    {
        if (deck != null)
            UnviewedElementsNotification.Create(button.SceneObject, deck);
    }

    private static Button RoundButton(SceneObject parent, string name, string iconPath, Vector2 anchor, Vector2 position, float size)
    {
        var o = parent.AddPlacedChild(name, anchor, new Vector2(size, size), position);
        var body = o.AddComponent<Image>(i =>
        {
            i.Sprite = Sprite("UI/Buttons/RoundButton");
            i.Color = Color.White;
            i.RaycastTarget = true;
        });
        Picture(o.AddPlacedChild("Icon", new Vector2(0.5f, 0.5f), new Vector2(size * 0.54f, size * 0.54f), Vector2.Zero), Sprite(iconPath));
        var button = o.AddComponent<Button>(b => b.TargetGraphic = body);
        o.AddComponent<UIButtonSound>();
        return button;
    }
}
