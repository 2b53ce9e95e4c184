/*
 * Builds the ui-kit scene in code and wires it to one GalleryController. Register binds a language
 * to the builder; Build writes the sample files, creates the root and the controller, and then
 * runs the section builders, which place their widgets and hand over those that move or answer
 * input. The controller has to exist before the sections, because they set its properties and
 * attach its methods as listeners. The popup section comes last so that its full-size backdrop
 * lies over the rest.
 */
using System.Numerics;
using Starhelm.Content;
using Starhelm.Engine.Animation;
using Starhelm.Engine.Assets;
using Starhelm.Engine.Audio;
using Starhelm.Engine.Core;
using Starhelm.Engine.Particles;
using Starhelm.Engine.Rendering;
using Starhelm.Engine.Scenes;
using Starhelm.Engine.Ui;
using static Starhelm.Ui.Theme;
using static Starhelm.Ui.UiParts;

namespace Starhelm.Desktop.Gallery;

/// <summary>
/// The widget gallery ("ui-kit"): every piece of the interface kit on one screen, to look at in the real
/// window and to drive from the end-to-end tests.
/// </summary>
public static class GalleryScene
{
    public const string Name = "ui-kit";


    /// <summary>
    /// The lambda captures the language, so each build of this registered scene shows the same one.
    /// </summary>
    public static void Register(Engine.Engine engine, string language) => engine.RegisterScene(Name, scene => Build(scene, language));

    public static void Build(Scene scene, string language)
    {
        var files = Path.Combine(Path.GetTempPath(), "starhelm-gallery");
        // Does nothing when the folder is already there. The star and planet files have fixed
        // names and are overwritten on each build.
        Directory.CreateDirectory(files);
        // WriteStar returns the path it wrote, so the file exists by the time the reader opens it.
        var star = new PictureSizeReader().Read("Gallery/Star", GalleryFiles.WriteStar(files));
        // The game's own click when its sounds are there, a blip made here otherwise.
        var click = AudioSystem.LoadClip("Audio/guiClick") ?? AudioSystem.LoadFile("Gallery/Click", GalleryFiles.WriteClick(files));
        var planet = new PictureSizeReader().Read("Gallery/Planet", GalleryFiles.WritePlanet(files));

        var root = new SceneObject("Gallery", scene, rectTransform: true);
        root.RectTransform().Stretch();
        root.AddImage(Night);
        var controller = root.AddComponent<GalleryController>();
        controller.Language = language;

        var title = root.AddPlacedChild("Title", new Vector2(0.5f, 1), new Vector2(1000, 90), new Vector2(0, -30));
        title.AddText("Starhelm · UI kit", 64, Teal);

        // The eight languages, the chosen one highlighted.
        var lines = root.AddPlacedChild("Languages", new Vector2(0.5f, 1), new Vector2(1000, 8 * 54), new Vector2(0, -130));
        // Row i starts 54 units below the one before: the eighth sits at -378 and ends at the
        // block's height of 432. That height is written for eight rows, so a longer table also
        // needs a taller block.
        for (var i = 0; i < GalleryTexts.Lines.Length; i++)
        {
            var (code, line, _) = GalleryTexts.Lines[i];
            var row = lines.AddPlacedChild("Lang_" + code, new Vector2(0, 1), new Vector2(1000, 54), new Vector2(0, -i * 54), new Vector2(0, 1));
            if (code == language)
                row.AddImage(Teal.WithAlpha(0.18f));
            var t = row.AddStretchedChild("Text", 16, 0, 16, 0).AddText(line, 38, code == language ? Teal : Ink, TextAnchor.MiddleLeft);
            // Keeps each sample on a single line, as a second one would run into the row below.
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

    /// <summary>
    /// Nests three objects: the frame carries the scroll view, the viewport masks what sticks out,
    /// and the content holds the grid of items. The scroll view learns its content and viewport
    /// only after the items have been added.
    /// </summary>
    private static void BuildScrollView(SceneObject root, GalleryController controller)
    {
        var frame = root.AddPlacedChild("ScrollView", new Vector2(0, 1), new Vector2(480, 560), new Vector2(40, -600), new Vector2(0, 1));
        frame.AddImage(Panel, raycastTarget: true);
        var scroll = frame.AddComponent<ScrollView>(s =>
        {
            s.Horizontal = false;
            s.MovementType = MovementType.Elastic;
        });
        var viewport = frame.AddStretchedChild("Viewport", 10, 10, 10, 10);
        viewport.AddComponent<RectMask>();
        // Invisible but still a raycast target, so the pointer also hits the viewport in the gaps
        // between items.
        viewport.AddImage(Color.Clear, raycastTarget: true);
        var content = new SceneObject("Content", viewport, rectTransform: true);
        var rc = content.RectTransform();
        // Anchors and pivot tie the content to the top edge of the viewport over its full width,
        // so that it grows downwards as the grid gets taller. The zero size delta adds nothing to
        // that width.
        rc.AnchorMin = new Vector2(0, 1);
        rc.AnchorMax = new Vector2(1, 1);
        rc.Pivot = new Vector2(0.5f, 1);
        rc.SizeDelta = Vector2.Zero;
        content.AddComponent<GridLayout>(g =>
        {
            // Two columns of 220 take 440 of the 460 units inside the margins. Thirty items make
            // 15 rows, 15 × 90 + 14 × 10 = 1490 units against a viewport 540 high, so there is
            // plenty to scroll.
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
            var image = item.AddImage(Color.FromHex(i % 2 == 0 ? "#24414f" : "#2f5563"), raycastTarget: true);
            var button = item.AddComponent<Button>();
            button.TargetGraphic = image;
            // A for loop shares one variable among its lambdas, so each listener needs its own
            // copy; capturing i itself would make each item report 31.
            var number = i;
            button.OnClick.AddListener(() => controller.ItemClicked(number));
            item.AddStretchedChild("Label").AddText($"Item {i}", 34, Ink);
        }
        scroll.Content = rc;
        scroll.Viewport = viewport.RectTransform();
        controller.Scroll = scroll;
        var label = root.AddPlacedChild("ScrollLabel", new Vector2(0, 1), new Vector2(480, 50), new Vector2(40, -1170), new Vector2(0, 1));
        // Shown only until GalleryController.Update writes the position it reads from the scroll
        // view.
        controller.ScrollLabel = label.AddText("Scroll 1.00", 32, Steel, TextAnchor.MiddleLeft);
        // Has to sit on the frame, because the reporter looks up the scroll view with GetComponent
        // on its own object.
        frame.AddComponent<GalleryScrollReporter>(r => r.Controller = controller);
    }

    /// <summary>
    /// Stacks the controls in a column at the right edge. The negative y offsets are distances
    /// below the column's top: the last row starts at -470 and is 150 high, so it ends exactly at
    /// the column's height of 620. Moving or enlarging one control means shifting those below it by
    /// hand.
    /// </summary>
    private static void BuildControls(SceneObject root, GalleryController controller, string language)
    {
        var right = root.AddPlacedChild("Controls", new Vector2(1, 1), new Vector2(480, 620), new Vector2(-40, -600), new Vector2(1, 1));

        var buttonObject = right.AddPlacedChild("Button", new Vector2(0.5f, 1), new Vector2(440, 120), new Vector2(0, 0), new Vector2(0.5f, 1));
        var buttonImage = buttonObject.AddImage(Teal, raycastTarget: true);
        var button = buttonObject.AddComponent<Button>();
        button.TargetGraphic = buttonImage;
        button.Colors = new ColorBlock(Color.White, new Color(1.1f, 1.1f, 1.1f), new Color(0.7f, 0.7f, 0.7f), new Color(0.5f, 0.5f, 0.5f, 0.5f));
        var buttonLabel = buttonObject.AddStretchedChild("Label").AddText(GalleryTexts.Press(language), 48, Night);
        button.OnClick.AddListener(controller.ButtonClicked);
        controller.Button = button;
        controller.ButtonLabel = buttonLabel;

        var status = right.AddPlacedChild("Status", new Vector2(0.5f, 1), new Vector2(440, 40), new Vector2(0, -135), new Vector2(0.5f, 1));
        // ButtonClicked paints this strip in the planet gauge colour, so the first press leaves a
        // mark that can be seen on the screen.
        controller.Status = status.AddImage(Steel.WithAlpha(0.5f));

        var disabled = right.AddPlacedChild("Disabled", new Vector2(0.5f, 1), new Vector2(440, 80), new Vector2(0, -190), new Vector2(0.5f, 1));
        var disabledImage = disabled.AddImage(Teal, raycastTarget: true);
        var disabledButton = disabled.AddComponent<Button>();
        disabledButton.TargetGraphic = disabledImage;
        // Has no listener either; it is here to show how a button looks when it cannot be used.
        disabledButton.Interactable = false;
        disabled.AddStretchedChild("Label").AddText("Disabled", 36, Night);

        // Slider: a track, a fill and a handle; it drives the bar and gauge fills below.
        var sliderObject = right.AddPlacedChild("Slider", new Vector2(0.5f, 1), new Vector2(420, 60), new Vector2(0, -300), new Vector2(0.5f, 1));
        sliderObject.AddImage(Panel, raycastTarget: true);
        var fill = sliderObject.AddStretchedChild("Fill");
        fill.AddImage(Teal.WithAlpha(0.7f));
        var handle = new SceneObject("Handle", sliderObject, rectTransform: true);
        handle.RectTransform().SizeDelta = new Vector2(40, 20);
        handle.AddImage(Ink);
        // The fill and the handle are created before the slider because it takes their rects here.
        var slider = sliderObject.AddComponent<Slider>(s =>
        {
            s.FillRect = fill.RectTransform();
            s.HandleRect = handle.RectTransform();
        });
        slider.Value = 0.6f;
        controller.Slider = slider;
        var sliderLabel = right.AddPlacedChild("SliderLabel", new Vector2(0.5f, 1), new Vector2(420, 44), new Vector2(0, -365), new Vector2(0.5f, 1));
        controller.SliderLabel = sliderLabel.AddText("Slider 0.60", 32, Steel);
        slider.OnValueChanged.AddListener(controller.SliderChanged);

        // Fills: a horizontal bar, a vertical gauge and a radial sweep.
        var bar = right.AddPlacedChild("Bar", new Vector2(0.5f, 1), new Vector2(420, 36), new Vector2(0, -425), new Vector2(0.5f, 1));
        bar.AddImage(Panel);
        controller.BarFill = bar.AddStretchedChild("Fill").AddImage(GaugeColor(ResourceType.Food));
        // The fill amount comes from SliderChanged, which gives the bar and the gauge the same
        // value.
        controller.BarFill.Type = ImageType.Filled;
        controller.BarFill.FillMethod = FillMethod.Horizontal;

        var gauge = right.AddPlacedChild("Gauge", new Vector2(0, 1), new Vector2(70, 150), new Vector2(40, -470), new Vector2(0, 1));
        gauge.AddImage(Panel);
        controller.GaugeFill = gauge.AddStretchedChild("Fill").AddImage(GaugeColor(ResourceType.Planet));
        controller.GaugeFill.Type = ImageType.Filled;
        controller.GaugeFill.FillMethod = FillMethod.Vertical;

        var radial = right.AddPlacedChild("Radial", new Vector2(0, 1), new Vector2(150, 150), new Vector2(150, -470), new Vector2(0, 1));
        radial.AddImage(Panel);
        // Follows the controller's clock and not the slider. The margins of 8 leave a rim of the
        // panel colour around it.
        controller.RadialFill = radial.AddStretchedChild("Fill", 8, 8, 8, 8).AddImage(GaugeColor(ResourceType.Metropolis));
        controller.RadialFill.Type = ImageType.Filled;
        controller.RadialFill.FillMethod = FillMethod.Radial360;
        controller.RadialFill.FillOrigin = 2;

        var blurButton = right.AddPlacedChild("BlurButton", new Vector2(0, 1), new Vector2(170, 150), new Vector2(310, -470), new Vector2(0, 1));
        var blurImage = blurButton.AddImage(Color.FromHex("#2f5563"), raycastTarget: true);
        var openPopup = blurButton.AddComponent<Button>();
        openPopup.TargetGraphic = blurImage;
        // OpenPopup reads the controller's Popup property when clicked, so it does not matter that
        // BuildPopup runs after this.
        openPopup.OnClick.AddListener(controller.OpenPopup);
        blurButton.AddStretchedChild("Label", 6, 6, 6, 6).AddText("Popup", 36, Ink);
        // The start value was set before the listener was attached and before the fill images
        // existed, so the handler is called by hand to bring the label, the bar and the gauge to
        // 0.6.
        controller.SliderChanged(slider.Value);
    }

    /// <summary>
    /// Adds the demos that are mostly for looking at. The card, the animator and the emitter go to
    /// the controller, which sets them in motion; the texts and the planet stand still. Both
    /// sprites may be null, and the images are then created without a picture.
    /// </summary>
    private static void BuildShowcase(SceneObject root, GalleryController controller, Sprite? star, Sprite? planet)
    {
        var rich = root.AddPlacedChild("RichText", new Vector2(0.5f, 0), new Vector2(1000, 60), new Vector2(0, 640), new Vector2(0.5f, 0));
        rich.AddText("<color=#68d391>Food</color> · <color=orange>Crew</color> · <color=#b794f4>Metropolis</color> · <color=#4fd1c5>Planet</color>",
            44, Ink);

        var fitBox = root.AddPlacedChild("BestFit", new Vector2(0, 0), new Vector2(460, 110), new Vector2(40, 500), new Vector2(0, 0));
        fitBox.AddImage(Panel);
        var fit = fitBox.AddStretchedChild("Text", 10, 6, 10, 6)
            .AddText("Best fit: this sentence shrinks until it fits inside its box, never below the minimum size.", 60, Ink, TextAnchor.MiddleLeft);
        // At size 60 the sentence cannot fit into the 440 by 98 units left inside the margins, so
        // the text has to shrink, with 14 as the lower limit.
        fit.BestFit = true;
        fit.MinSize = 14;
        fit.MaxSize = 60;

        // A card that turns about its vertical axis: its face and its back are separate pictures (the game's
        // own card art when it is there, plain colours otherwise).
        var assets = Platform.Assets;
        var card = root.AddPlacedChild("Card", new Vector2(0, 0), new Vector2(260, 260), new Vector2(170, 110), new Vector2(0.5f, 0));
        // The plain base of the face, with the portrait and the frame laid over it. All three are
        // visible from the front only and vanish together when the card turns its back.
        var front = card.AddStretchedChild("Front").AddImage(Teal);
        front.Face = FaceVisibility.FrontOnly;
        var portrait = card.AddStretchedChild("Portrait").AddImage(Color.White, assets.LoadSprite("Character/Medic") ?? star);
        portrait.Face = FaceVisibility.FrontOnly;
        var frame = card.AddStretchedChild("Frame").AddImage(Color.White, assets.LoadSprite("UI/Card/CardFrame"));
        frame.Face = FaceVisibility.FrontOnly;
        // Without this, a missing frame picture would leave a plain white rectangle over the
        // portrait.
        frame.HideWithoutSprite = true;
        var back = card.AddStretchedChild("Back").AddImage(Color.White, assets.LoadSprite("UI/Card/CardBack"));
        back.Face = FaceVisibility.BackOnly;
        // White leaves the art in its own colours; without art the same white would be a blank
        // square, so the plain back colour replaces it.
        if (back.Sprite == null)
            back.Color = CardBack;
        var backText = card.AddPlacedChild("BackLabel", new Vector2(0.5f, 0), new Vector2(240, 50), new Vector2(0, 12), new Vector2(0.5f, 0))
            .AddText("BACK", 34, Ink);
        // Must match the visibility of the back picture, or the word would also appear across the
        // front.
        backText.Face = FaceVisibility.BackOnly;
        // A child of the root and not of the card, so it stays still while the card turns.
        var cardLabel = root.AddPlacedChild("CardLabel", new Vector2(0, 0), new Vector2(260, 40), new Vector2(170, 60), new Vector2(0.5f, 0));
        cardLabel.AddText("Card flip", 30, Steel);
        controller.Card = card;

        // An animator: the star idles with a pulse and spins on a trigger.
        var pulse = root.AddPlacedChild("Animated", new Vector2(0, 0), new Vector2(180, 180), new Vector2(450, 230), new Vector2(0.5f, 0.5f));
        pulse.AddImage(Color.White, star);
        // One pulse lasts 1.2 seconds, rising to 1.15 at 0.6 and returning to the scale of 1 it
        // started from, so the loop repeats without a jump.
        var idle = new AnimationClip("Idle", loop: true).Track("", AnimatedProperty.Scale, new Engine.Maths.ValueCurve(
            new Engine.Maths.Keyframe(0, 1f), new Engine.Maths.Keyframe(0.6f, 1.15f), new Engine.Maths.Keyframe(1.2f, 1f)));
        // One full turn in 0.8 seconds: it ends at -360 degrees, the same pose as 0, so going back
        // to Idle shows no leap. The event sits at the very end of the turn, and its name must
        // match the one GalleryAnimationListener tests for.
        var spin = new AnimationClip("Spin").Linear("", AnimatedProperty.RotationZ, 0, 0, 0.8f, -360).Event(0.8f, "SpinDone");
        // GalleryController.Update sets the Spin trigger, and the trigger, the condition and that
        // call must use the same name. The way back to Idle has no condition, so the star returns
        // without a second trigger.
        var animator = pulse.AddComponent<Animator>(a => a.Controller = new AnimatorController("Star")
            .State("Idle", idle)
            .State("Spin", spin)
            .Trigger("Spin")
            .Transition(new AnimatorTransition("Idle", "Spin", 0.15f, null, new AnimatorCondition("Spin")))
            .Transition(new AnimatorTransition("Spin", "Idle", 0.2f, 1f)));
        // Placed on the animator's own object to receive the events of its clips.
        pulse.AddComponent<GalleryAnimationListener>();
        controller.Animator = animator;

        // A PNG picture beside the SVG ones, its proportions kept in a wide rect.
        var png = root.AddPlacedChild("Planet", new Vector2(0, 0), new Vector2(200, 120), new Vector2(660, 200), new Vector2(0.5f, 0.5f));
        // The picture is 96 by 96, so in this 200 by 120 rect it is drawn as a square of 120
        // instead of being stretched sideways.
        png.AddImage(Color.White, planet).PreserveAspect = true;

        var emitterObject = root.AddPlacedChild("Particles", new Vector2(1, 0), new Vector2(10, 10), new Vector2(-270, 300));
        controller.Particles = emitterObject.AddComponent<ParticleEmitter>(p =>
        {
            // No steady stream: particles appear only when ButtonClicked emits a burst of 40.
            p.Rate = 0;
            p.StartColor = GaugeColor(ResourceType.Food);
            // With an alpha of 0 at the end, the particles fade out instead of disappearing at
            // once.
            p.EndColor = CardBack.WithAlpha(0);
            p.MinSpeed = 150;
            p.MaxSpeed = 420;
            p.Gravity = new Vector2(0, -400);
            p.StartSize = 22;
            p.EndSize = 6;
            p.MaxSpin = 1;
            // A fixed seed, so the bursts do not differ from run to run.
            p.Random = new RandomSource(7);
        });
        var emitterLabel = root.AddPlacedChild("ParticlesLabel", new Vector2(1, 0), new Vector2(460, 50), new Vector2(-40, 80), new Vector2(1, 0));
        emitterLabel.AddText("Particles burst on every press", 30, Steel);
    }

    /// <summary>
    /// Builds the popup as a single full-size button with a panel on it, hands its parts to the
    /// controller and leaves it inactive. OpenPopup activates it and Update fades it in through the
    /// group's alpha and the backdrop's blur.
    /// </summary>
    private static void BuildPopup(SceneObject root, GalleryController controller)
    {
        var popup = root.AddStretchedChild("Popup");
        var group = popup.AddComponent<ContentGroup>();
        var backdrop = popup.AddImage(new Color(0.02f, 0.05f, 0.08f, 0.35f), raycastTarget: true);
        // Update writes the blur radius into this material. It skips the whole fade, alpha
        // included, when the backdrop has no material, so removing this line would also stop the
        // panel from fading in.
        backdrop.Material = new Material("Blur");
        var close = popup.AddComponent<Button>();
        // The same white for each state with no transition time, so the backdrop does not change
        // its tint when the pointer moves over it or presses it.
        close.Colors = new ColorBlock(Color.White, Color.White, Color.White, Color.White, 0f);
        close.OnClick.AddListener(controller.ClosePopup);
        var panel = popup.AddPlacedChild("Panel", new Vector2(0.5f, 0.5f), new Vector2(760, 420), Vector2.Zero);
        panel.AddImage(Panel);
        var text = panel.AddStretchedChild("Text", 40, 40, 40, 40)
            .AddText("A popup over a blurred backdrop.\n<color=#4fd1c5>Click anywhere to close it.</color>", 46, Ink);
        text.LineSpacing = 1.2f;
        controller.Popup = popup;
        controller.PopupGroup = group;
        controller.PopupBackdrop = backdrop;
        // Done last, when the children are in place and the controller holds the reference it
        // needs to activate the popup again.
        popup.SetActive(false);
    }
}
