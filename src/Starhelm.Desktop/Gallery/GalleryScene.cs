using System.Numerics;
using Starhelm.Engine.Animation;
using Starhelm.Engine.Assets;
using Starhelm.Engine.Audio;
using Starhelm.Engine.Core;
using Starhelm.Engine.Particles;
using Starhelm.Engine.Rendering;
using Starhelm.Engine.Scenes;
using Starhelm.Engine.Ui;
using static Starhelm.Desktop.Gallery.UiBuild;

namespace Starhelm.Desktop.Gallery;

/// <summary>
/// The widget gallery ("ui-kit"): every piece of the interface kit on one screen, to look at in the real
/// window and to drive from the end-to-end tests.
/// </summary>
public static class GalleryScene
{
    public const string Name = "ui-kit";

    private static readonly Color Panel = Color.FromHex("#16222c");
    private static readonly Color Teal = Color.FromHex("#4fd1c5");
    private static readonly Color Steel = Color.FromHex("#8aa0b2");
    private static readonly Color Ink = Color.FromHex("#e8eef2");

    public static void Register(Engine.Engine engine, string language) => engine.RegisterScene(Name, scene => Build(scene, language));

    public static void Build(Scene scene, string language)
    {
        var files = Path.Combine(Path.GetTempPath(), "starhelm-gallery");
        Directory.CreateDirectory(files);
        var star = new PictureSizeReader().Read("Gallery/Star", GalleryFiles.WriteStar(files));
        // The game's own click when its sounds are there, a blip made here otherwise.
        var click = AudioSystem.LoadClip("Audio/guiClick") ?? AudioSystem.LoadFile("Gallery/Click", GalleryFiles.WriteClick(files));
        var planet = new PictureSizeReader().Read("Gallery/Planet", GalleryFiles.WritePlanet(files));

        var root = new SceneObject("Gallery", scene, rectTransform: true);
        R(root).Stretch();
        Image(root, Color.FromHex("#0b141b"));
        var controller = root.AddComponent<GalleryController>();
        controller.Language = language;

        var title = Rect(root, "Title", new Vector2(0.5f, 1), new Vector2(1000, 90), new Vector2(0, -30));
        Text(title, "Starhelm · UI kit", 64, Teal);

        // The eight languages, the chosen one highlighted.
        var lines = Rect(root, "Languages", new Vector2(0.5f, 1), new Vector2(1000, 8 * 54), new Vector2(0, -130));
        for (var i = 0; i < GalleryTexts.Lines.Length; i++)
        {
            var (code, line, _) = GalleryTexts.Lines[i];
            var row = Rect(lines, "Lang_" + code, new Vector2(0, 1), new Vector2(1000, 54), new Vector2(0, -i * 54), new Vector2(0, 1));
            if (code == language)
                Image(row, Teal.WithAlpha(0.18f));
            var t = Text(Stretch(row, "Text", 16, 0, 16, 0), line, 38, code == language ? Teal : Ink, TextAnchor.MiddleLeft);
            t.Wrap = false;
        }

        BuildScrollView(root, controller);
        BuildControls(root, controller, language);
        BuildShowcase(root, controller, star, planet);
        BuildPopup(root, controller);

        var audio = root.AddComponent<AudioPlayer>();
        controller.Audio = audio;
        controller.Click = click;
    }

    private static void BuildScrollView(SceneObject root, GalleryController controller)
    {
        var frame = Rect(root, "ScrollView", new Vector2(0, 1), new Vector2(480, 560), new Vector2(40, -600), new Vector2(0, 1));
        Image(frame, Panel, raycast: true);
        var scroll = frame.AddComponent<ScrollView>(s =>
        {
            s.Horizontal = false;
            s.MovementType = MovementType.Elastic;
        });
        var viewport = Stretch(frame, "Viewport", 10, 10, 10, 10);
        viewport.AddComponent<RectMask>();
        Image(viewport, Color.Clear, raycast: true);
        var content = new SceneObject("Content", viewport, rectTransform: true);
        var rc = R(content);
        rc.AnchorMin = new Vector2(0, 1);
        rc.AnchorMax = new Vector2(1, 1);
        rc.Pivot = new Vector2(0.5f, 1);
        rc.SizeDelta = Vector2.Zero;
        content.AddComponent<GridLayout>(g =>
        {
            g.CellSize = new Vector2(220, 90);
            g.Spacing = new Vector2(0, 10);
            g.Constraint = GridConstraint.FixedColumnCount;
            g.ConstraintCount = 2;
            g.CenterHorizontally = true;
            g.FitContent = true;
        });
        for (var i = 1; i <= 30; i++)
        {
            var item = new SceneObject("Item" + i, content, rectTransform: true);
            var image = Image(item, Color.FromHex(i % 2 == 0 ? "#24414f" : "#2f5563"), raycast: true);
            var button = item.AddComponent<Button>();
            button.TargetGraphic = image;
            var number = i;
            button.OnClick.AddListener(() => controller.ItemClicked(number));
            Text(Stretch(item, "Label"), $"Item {i}", 34, Ink);
        }
        scroll.Content = rc;
        scroll.Viewport = R(viewport);
        controller.Scroll = scroll;
        var label = Rect(root, "ScrollLabel", new Vector2(0, 1), new Vector2(480, 50), new Vector2(40, -1170), new Vector2(0, 1));
        controller.ScrollLabel = Text(label, "Scroll 1.00", 32, Steel, TextAnchor.MiddleLeft);
        frame.AddComponent<GalleryScrollReporter>(r => r.Controller = controller);
    }

    private static void BuildControls(SceneObject root, GalleryController controller, string language)
    {
        var right = Rect(root, "Controls", new Vector2(1, 1), new Vector2(480, 620), new Vector2(-40, -600), new Vector2(1, 1));

        var buttonObject = Rect(right, "Button", new Vector2(0.5f, 1), new Vector2(440, 120), new Vector2(0, 0), new Vector2(0.5f, 1));
        var buttonImage = Image(buttonObject, Teal, raycast: true);
        var button = buttonObject.AddComponent<Button>();
        button.TargetGraphic = buttonImage;
        button.Colors = new ColorBlock(Color.White, new Color(1.1f, 1.1f, 1.1f), new Color(0.7f, 0.7f, 0.7f), new Color(0.5f, 0.5f, 0.5f, 0.5f));
        var buttonLabel = Text(Stretch(buttonObject, "Label"), GalleryTexts.Press(language), 48, Color.FromHex("#0b141b"));
        button.OnClick.AddListener(controller.ButtonClicked);
        controller.Button = button;
        controller.ButtonLabel = buttonLabel;

        var status = Rect(right, "Status", new Vector2(0.5f, 1), new Vector2(440, 40), new Vector2(0, -135), new Vector2(0.5f, 1));
        controller.Status = Image(status, Steel.WithAlpha(0.5f));

        var disabled = Rect(right, "Disabled", new Vector2(0.5f, 1), new Vector2(440, 80), new Vector2(0, -190), new Vector2(0.5f, 1));
        var disabledImage = Image(disabled, Teal, raycast: true);
        var disabledButton = disabled.AddComponent<Button>();
        disabledButton.TargetGraphic = disabledImage;
        disabledButton.Interactable = false;
        Text(Stretch(disabled, "Label"), "Disabled", 36, Color.FromHex("#0b141b"));

        // Slider: a track, a fill and a handle; it drives the bar and gauge fills below.
        var sliderObject = Rect(right, "Slider", new Vector2(0.5f, 1), new Vector2(420, 60), new Vector2(0, -300), new Vector2(0.5f, 1));
        Image(sliderObject, Panel, raycast: true);
        var fill = Stretch(sliderObject, "Fill");
        Image(fill, Teal.WithAlpha(0.7f));
        var handle = new SceneObject("Handle", sliderObject, rectTransform: true);
        R(handle).SizeDelta = new Vector2(40, 20);
        Image(handle, Ink);
        var slider = sliderObject.AddComponent<Slider>(s =>
        {
            s.FillRect = R(fill);
            s.HandleRect = R(handle);
        });
        slider.Value = 0.6f;
        controller.Slider = slider;
        var sliderLabel = Rect(right, "SliderLabel", new Vector2(0.5f, 1), new Vector2(420, 44), new Vector2(0, -365), new Vector2(0.5f, 1));
        controller.SliderLabel = Text(sliderLabel, "Slider 0.60", 32, Steel);
        slider.OnValueChanged.AddListener(controller.SliderChanged);

        // Fills: a horizontal bar, a vertical gauge and a radial sweep.
        var bar = Rect(right, "Bar", new Vector2(0.5f, 1), new Vector2(420, 36), new Vector2(0, -425), new Vector2(0.5f, 1));
        Image(bar, Panel);
        controller.BarFill = Image(Stretch(bar, "Fill"), Color.FromHex("#f6c453"));
        controller.BarFill.Type = ImageType.Filled;
        controller.BarFill.FillMethod = FillMethod.Horizontal;

        var gauge = Rect(right, "Gauge", new Vector2(0, 1), new Vector2(70, 150), new Vector2(40, -470), new Vector2(0, 1));
        Image(gauge, Panel);
        controller.GaugeFill = Image(Stretch(gauge, "Fill"), Color.FromHex("#68d391"));
        controller.GaugeFill.Type = ImageType.Filled;
        controller.GaugeFill.FillMethod = FillMethod.Vertical;

        var radial = Rect(right, "Radial", new Vector2(0, 1), new Vector2(150, 150), new Vector2(150, -470), new Vector2(0, 1));
        Image(radial, Panel);
        controller.RadialFill = Image(Stretch(radial, "Fill", 8, 8, 8, 8), Color.FromHex("#b794f4"));
        controller.RadialFill.Type = ImageType.Filled;
        controller.RadialFill.FillMethod = FillMethod.Radial360;
        controller.RadialFill.FillOrigin = 2;

        var blurButton = Rect(right, "BlurButton", new Vector2(0, 1), new Vector2(170, 150), new Vector2(310, -470), new Vector2(0, 1));
        var blurImage = Image(blurButton, Color.FromHex("#2f5563"), raycast: true);
        var openPopup = blurButton.AddComponent<Button>();
        openPopup.TargetGraphic = blurImage;
        openPopup.OnClick.AddListener(controller.OpenPopup);
        Text(Stretch(blurButton, "Label", 6, 6, 6, 6), "Popup", 36, Ink);
        controller.SliderChanged(slider.Value);
    }

    private static void BuildShowcase(SceneObject root, GalleryController controller, Sprite? star, Sprite? planet)
    {
        var rich = Rect(root, "RichText", new Vector2(0.5f, 0), new Vector2(1000, 60), new Vector2(0, 640), new Vector2(0.5f, 0));
        Text(rich, "<color=#68d391>Food</color> · <color=orange>Crew</color> · <color=#b794f4>Metropolis</color> · <color=#4fd1c5>Planet</color>", 44, Ink);

        var fitBox = Rect(root, "BestFit", new Vector2(0, 0), new Vector2(460, 110), new Vector2(40, 500), new Vector2(0, 0));
        Image(fitBox, Panel);
        var fit = Text(Stretch(fitBox, "Text", 10, 6, 10, 6), "Best fit: this sentence shrinks until it fits inside its box, never below the minimum size.", 60, Ink, TextAnchor.MiddleLeft);
        fit.BestFit = true;
        fit.MinSize = 14;
        fit.MaxSize = 60;

        // A card that turns about its vertical axis: its face and its back are separate pictures (the game's
        // own card art when it is there, plain colours otherwise).
        var assets = Platform.Assets;
        var card = Rect(root, "Card", new Vector2(0, 0), new Vector2(260, 260), new Vector2(170, 110), new Vector2(0.5f, 0));
        var front = Image(Stretch(card, "Front"), Teal);
        front.Face = FaceVisibility.FrontOnly;
        var portrait = Image(Stretch(card, "Portrait"), Color.White, assets.LoadSprite("Character/Medic") ?? star);
        portrait.Face = FaceVisibility.FrontOnly;
        var frame = Image(Stretch(card, "Frame"), Color.White, assets.LoadSprite("UI/Card/CardFrame"));
        frame.Face = FaceVisibility.FrontOnly;
        frame.HideWithoutSprite = true;
        var back = Image(Stretch(card, "Back"), Color.White, assets.LoadSprite("UI/Card/CardBack"));
        back.Face = FaceVisibility.BackOnly;
        if (back.Sprite == null)
            back.Color = Color.FromHex("#c9793a");
        var backText = Text(Rect(card, "BackLabel", new Vector2(0.5f, 0), new Vector2(240, 50), new Vector2(0, 12), new Vector2(0.5f, 0)), "BACK", 34, Ink);
        backText.Face = FaceVisibility.BackOnly;
        var cardLabel = Rect(root, "CardLabel", new Vector2(0, 0), new Vector2(260, 40), new Vector2(170, 60), new Vector2(0.5f, 0));
        Text(cardLabel, "Card flip", 30, Steel);
        controller.Card = card;

        // An animator: the star idles with a pulse and spins on a trigger.
        var pulse = Rect(root, "Animated", new Vector2(0, 0), new Vector2(180, 180), new Vector2(450, 230), new Vector2(0.5f, 0.5f));
        Image(pulse, Color.White, star);
        var idle = new AnimationClip("Idle", loop: true).Track("", AnimatedProperty.Scale, new Engine.Maths.ValueCurve(
            new Engine.Maths.Keyframe(0, 1f), new Engine.Maths.Keyframe(0.6f, 1.15f), new Engine.Maths.Keyframe(1.2f, 1f)));
        var spin = new AnimationClip("Spin").Linear("", AnimatedProperty.RotationZ, 0, 0, 0.8f, -360).Event(0.8f, "SpinDone");
        var animator = pulse.AddComponent<Animator>(a => a.Controller = new AnimatorController("Star")
            .State("Idle", idle)
            .State("Spin", spin)
            .Trigger("Spin")
            .Transition(new AnimatorTransition("Idle", "Spin", 0.15f, null, new AnimatorCondition("Spin")))
            .Transition(new AnimatorTransition("Spin", "Idle", 0.2f, 1f)));
        pulse.AddComponent<GalleryAnimationListener>();
        controller.Animator = animator;

        // A PNG picture beside the SVG ones, its proportions kept in a wide rect.
        var png = Rect(root, "Planet", new Vector2(0, 0), new Vector2(200, 120), new Vector2(660, 200), new Vector2(0.5f, 0.5f));
        Image(png, Color.White, planet).PreserveAspect = true;

        var emitterObject = Rect(root, "Particles", new Vector2(1, 0), new Vector2(10, 10), new Vector2(-270, 300));
        controller.Particles = emitterObject.AddComponent<ParticleEmitter>(p =>
        {
            p.Rate = 0;
            p.StartColor = Color.FromHex("#f6c453");
            p.EndColor = Color.FromHex("#c9793a").WithAlpha(0);
            p.MinSpeed = 150;
            p.MaxSpeed = 420;
            p.Gravity = new Vector2(0, -400);
            p.StartSize = 22;
            p.EndSize = 6;
            p.MaxSpin = 1;
            p.Random = new RandomSource(7);
        });
        var emitterLabel = Rect(root, "ParticlesLabel", new Vector2(1, 0), new Vector2(460, 50), new Vector2(-40, 80), new Vector2(1, 0));
        Text(emitterLabel, "Particles burst on every press", 30, Steel);
    }

    private static void BuildPopup(SceneObject root, GalleryController controller)
    {
        var popup = Stretch(root, "Popup");
        var group = popup.AddComponent<ContentGroup>();
        var backdrop = Image(popup, new Color(0.02f, 0.05f, 0.08f, 0.35f), raycast: true);
        backdrop.Material = new Material("Blur");
        var close = popup.AddComponent<Button>();
        close.Colors = new ColorBlock(Color.White, Color.White, Color.White, Color.White, 0f);
        close.OnClick.AddListener(controller.ClosePopup);
        var panel = Rect(popup, "Panel", new Vector2(0.5f, 0.5f), new Vector2(760, 420), Vector2.Zero);
        Image(panel, Panel);
        var text = Text(Stretch(panel, "Text", 40, 40, 40, 40), "A popup over a blurred backdrop.\n<color=#4fd1c5>Click anywhere to close it.</color>", 46, Ink);
        text.LineSpacing = 1.2f;
        controller.Popup = popup;
        controller.PopupGroup = group;
        controller.PopupBackdrop = backdrop;
        popup.SetActive(false);
    }
}
