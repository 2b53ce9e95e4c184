using System.Numerics;
using Starhelm.Content;
using Starhelm.Engine.Animation;
using Starhelm.Engine.Core;
using Starhelm.Engine.Maths;
using Starhelm.Engine.Particles;
using Starhelm.Engine.Rendering;
using Starhelm.Engine.Scenes;
using Starhelm.Engine.Ui;
using Starhelm.Localization;
using Starhelm.Rules;
using Starhelm.Ui;

namespace Starhelm.Table;

/// <summary>
/// Builds the game screen's card table on the 1080×1920 canvas: the location behind everything, the gauges
/// and the captain's lines at the top, the card text, the card with its answer labels, the character's name,
/// and the slots and buttons at the bottom.
/// </summary>
public static class CardTableBuilder
{
    public const float CardSize = 760f;
    public const float CardCentreY = -130f;
    public const float GaugeSize = 150f;

    /// <summary>The card's scale on a tall window.</summary>
    public const float TallCardScale = 1.1f;

    /// <summary>How far the top and bottom bands reach past the canvas on a tall window.</summary>
    public const float TallBandReach = 220f;

    private static readonly ResourceType[] GaugeOrder = [ResourceType.Food, ResourceType.Crew, ResourceType.Metropolis, ResourceType.Planet];

    /// <summary>Builds the table and wires it into <paramref name="controller"/>, which must not have woken yet.</summary>
    public static GameUIController Build(SceneObject canvasRoot, GameController controller)
    {
        var table = Build(canvasRoot);
        table.WireInto(controller);
        return table.Hud;
    }

    /// <summary>Builds the table under a full-canvas root; <see cref="CardTable.WireInto"/> hands it to the rules.</summary>
    public static CardTable Build(SceneObject canvasRoot)
    {
        var assets = Platform.Assets;
        if (!assets.HasTemplate(TutorialHand.TemplatePath))
            TutorialHand.Register();

        var backgroundObject = canvasRoot.AddStretchedChild("LocationBackground");
        var backgroundImage = backgroundObject.AddImage(LocationBackground.Plain);
        var background = backgroundObject.AddComponent<LocationBackground>(b => b.image = backgroundImage);
        background.Sprite = assets.LoadSprite("Location/" + GameController.Location);
        // The place fills a tall window; its sides are cut instead.
        backgroundObject.ScaleOnTall(TallScreen.FullBleedScale);

        var recognizer = new SceneObject("SwipeRecognizer", canvasRoot, rectTransform: true);
        recognizer.AddComponent<SwipeDragRecognizer>();

        var hudObject = canvasRoot.AddStretchedChild("GameHUD");
        var bands = hudObject.AddStretchedChild("Background");
        var bandsGroup = bands.AddComponent<ContentGroup>(g => g.BlocksRaycasts = false);
        var topBand = bands.AddPlacedChild("TopBand", new Vector2(0.5f, 1f), new Vector2(1080, 440), Vector2.Zero, new Vector2(0.5f, 1f));
        topBand.AddImage(Theme.HudBand);
        var bottomBand = bands.AddPlacedChild("BottomBand", new Vector2(0.5f, 0f), new Vector2(1080, 260), Vector2.Zero, new Vector2(0.5f, 0f));
        bottomBand.AddImage(Theme.HudBand);
        // On a tall window the bands reach the window's edges while keeping their inner edges where they were.
        topBand.OffsetOnTall(0f, TallBandReach);
        topBand.GrowOnTall(0f, TallBandReach);
        bottomBand.OffsetOnTall(0f, -TallBandReach);
        bottomBand.GrowOnTall(0f, TallBandReach);
        var contents = hudObject.AddStretchedChild("Contents");
        var contentsGroup = contents.AddComponent<ContentGroup>();

        var lines = contents.AddPlacedChild("CaptainLines", new Vector2(0.5f, 1f), new Vector2(1000, 120), new Vector2(0, -285),
            new Vector2(0.5f, 1f));
        lines.AddPlacedChild("YearCaption", new Vector2(0f, 1f), new Vector2(300, 40), new Vector2(0, 0), new Vector2(0f, 1f))
            .AddText("", TextSizes.Minimum + 1, Theme.HudCaption, TextAnchor.MiddleCenter).Caption("year");
        var year = HudLabelAt(lines.AddPlacedChild("Year", new Vector2(0f, 1f), new Vector2(300, 70), new Vector2(150, -75),
            new Vector2(0.5f, 0.5f)), 56, Theme.HudInk);
        var captain = HudLabelAt(lines.AddPlacedChild("CaptainName", new Vector2(0.5f, 1f), new Vector2(400, 90), new Vector2(0, -55),
            new Vector2(0.5f, 0.5f)), 44, Theme.Teal);
        captain.templateKey = "captain_name_template";
        captain.label!.BestFit = true;
        captain.label.MinSize = TextSizes.Minimum;
        captain.label.MaxSize = 44;
        lines.AddPlacedChild("CommandCaption", new Vector2(1f, 1f), new Vector2(300, 40), new Vector2(0, 0), new Vector2(1f, 1f))
            .AddText("", TextSizes.Minimum + 1, Theme.HudCaption, TextAnchor.MiddleCenter).Caption("years_in_command");
        var command = HudLabelAt(lines.AddPlacedChild("CommandTime", new Vector2(1f, 1f), new Vector2(300, 70), new Vector2(-150, -75),
            new Vector2(0.5f, 0.5f)), 56, Theme.HudInk);
        lines.OffsetOnTall(0f, 60f);

        // After the captain's lines, so a gauge's name drawn over them on hover stays readable.
        var gauges = new List<ResourceHolder>();
        var gaugeRow = contents.AddPlacedChild("Gauges", new Vector2(0.5f, 1f), new Vector2(1000, GaugeSize), new Vector2(0, -60),
            new Vector2(0.5f, 1f));
        gaugeRow.AddComponent<CenteredRow>(r => r.spacing = 230f);
        for (var i = 0; i < GaugeOrder.Length; i++)
            gauges.Add(BuildGauge(gaugeRow, GaugeOrder[i], Theme.GaugeColor(GaugeOrder[i]), -345f + 230f * i));
        // The gauges go up into the band above the canvas, as far as the least tall of the tall windows has room.
        gaugeRow.OffsetOnTall(0f, TallScreen.MinimumBand - 20f);

        var textObject = contents.AddPlacedChild("CardText", new Vector2(0.5f, 1f), new Vector2(940, 230), new Vector2(0, -415),
            new Vector2(0.5f, 1f));
        var text = textObject.AddText("", 44, Theme.HudInk, TextAnchor.MiddleCenter);
        text.BestFit = true;
        text.MinSize = TextSizes.Minimum;
        text.MaxSize = 44;
        text.LineSpacing = 1.15f;
        text.FitFonts(f => f.Standard(28));
        var writer = textObject.AddComponent<TextWriter>(w => w.textComponent = text);
        // Its upper edge follows the captain's lines up; the lower one stays, so long texts get more room.
        textObject.OffsetOnTall(0f, 40f);
        textObject.GrowOnTall(0f, 40f);
        // Large text takes the gap down to the card's upper edge and most of the screen's width.
        textObject.AddComponent<TextRoom>(r => r.extraAtLargest = new Vector2(100f, 55f));

        var (card, left, right) = BuildCard(contents, writer);

        var nameObject = contents.AddPlacedChild("CharacterName", new Vector2(0.5f, 0.5f), new Vector2(800, 70),
            new Vector2(0, CardCentreY - CardSize / 2f - 80f));
        card.characterNameText = nameObject.AddText("", 46, Theme.HudInk, TextAnchor.MiddleCenter);
        nameObject.OffsetOnTall(0f, -60f);

        var bottom = contents.AddPlacedChild("BottomBar", new Vector2(0.5f, 0f), new Vector2(1080, 200), new Vector2(0, 30), new Vector2(0.5f, 0f));
        var slots = new List<ModificatorIcon>();
        for (var i = 0; i < 4; i++)
            slots.Add(BuildSlot(bottom, i, -255f + 170f * i));
        var settings = RoundButton(bottom, "SettingsButton", "UI/Buttons/SettingsIcon", -445f);
        var menu = RoundButton(bottom, "MenuButton", "UI/Buttons/MenuIcon", 445f);
        bottom.OffsetOnTall(0f, -(TallScreen.MinimumBand - 30f));

        var hud = hudObject.AddComponent<GameUIController>(h =>
        {
            h.uiBackground = bandsGroup;
            h.uiContents = contentsGroup;
            h.currentCardDrawer = card;
        });
        settings.OnClick.AddListener(hud.ShowSettingsScreen);
        foreach (var gauge in gauges)
            gauge.hud = hud;
        foreach (var slot in slots)
            slot.hud = hud;

        return new CardTable
        {
            Hud = hud,
            Card = card,
            Gauges = gauges,
            LeftResponse = left,
            RightResponse = right,
            ModificatorIcons = slots,
            YearLabel = year,
            CaptainNameLabel = captain,
            CommandTimeLabel = command,
            Background = background,
            SettingsButton = settings,
            MenuButton = menu,
        };
    }

    private static ResourceHolder BuildGauge(SceneObject row, ResourceType type, Color fillColor, float x)
    {
        var assets = Platform.Assets;
        var root = row.AddPlacedChild(type + "Gauge", new Vector2(0.5f, 0.5f), new Vector2(GaugeSize, GaugeSize), new Vector2(x, 0));
        // Clear, but it catches the pointer: hovering shows the name and a click opens the information.
        root.AddImage(Color.Clear).RaycastTarget = true;

        // The hint dot peeks out from under the gauge: the area below it clips the dot while it is "hidden" above.
        // Wide enough for the direction mark beside a large dot.
        var hintArea = root.AddPlacedChild("HintArea", new Vector2(0.5f, 0f), new Vector2(180, 110), Vector2.Zero, new Vector2(0.5f, 1f));
        hintArea.AddComponent<RectMask>();
        var hintPivot = hintArea.AddPlacedChild("HintPivot", new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0, -70), RectTransformLayout.Centre);
        // The hint's positions are small units; doubled here to read at this canvas size.
        hintPivot.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        var dot = hintPivot.AddPlacedChild("HintDot", new Vector2(0.5f, 0.5f), new Vector2(16, 16),
            new Vector2(0, ResourceHolder.hiddenHintPositionNormal));
        dot.AddImage(Color.White, assets.LoadSprite("UI/Gauges/HintDot"));
        // Beside the dot, and moving with it: a chevron unlike the gauge's own trend arrows.
        // Pivot in its middle: the down mark is the up one turned about itself.
        var direction = dot.AddPlacedChild("HintDirection", new Vector2(1f, 0.5f), new Vector2(22, 22), new Vector2(13, 0), RectTransformLayout.Centre)
            .AddImage(Color.White, assets.LoadSprite("UI/Gauges/HintDirection"));
        direction.SceneObject.SetActive(false);

        root.AddStretchedChild("Back").AddImage(Color.White, assets.LoadSprite("UI/Gauges/GaugeBack"));
        var fillSprite = assets.LoadSprite($"UI/Gauges/{type}_Fill");
        var iconSize = new Vector2(GaugeSize * 0.66f, GaugeSize * 0.66f);
        var dim = root.AddPlacedChild("IconDim", new Vector2(0.5f, 0.5f), iconSize, Vector2.Zero).AddImage(Color.White.WithAlpha(0.22f), fillSprite);
        dim.PreserveAspect = true;
        var fill = root.AddPlacedChild("Fill", new Vector2(0.5f, 0.5f), iconSize, Vector2.Zero).AddImage(Color.White, fillSprite);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Vertical;
        fill.FillOrigin = 0;
        fill.FillAmount = 0.5f;
        var ring = root.AddStretchedChild("Ring").AddImage(Color.White, assets.LoadSprite("UI/Gauges/GaugeRing"));
        var golden = root.AddPlacedChild("GoldenFrame", new Vector2(0.5f, 0.5f), new Vector2(GaugeSize + 24, GaugeSize + 24), Vector2.Zero);
        golden.AddImage(Color.White, assets.LoadSprite("UI/Gauges/GoldenFrame"));
        golden.SetActive(false);
        var up = root.AddPlacedChild("ArrowUp", new Vector2(1f, 1f), new Vector2(44, 44), new Vector2(-4, -4), RectTransformLayout.Centre)
            .AddImage(Color.White, assets.LoadSprite("UI/Gauges/ArrowUp"));
        up.SceneObject.SetActive(false);
        var down = root.AddPlacedChild("ArrowDown", new Vector2(1f, 0f), new Vector2(44, 44), new Vector2(-4, 4), RectTransformLayout.Centre)
            .AddImage(Color.White, assets.LoadSprite("UI/Gauges/ArrowDown"));
        down.SceneObject.SetActive(false);

        var seed = 11 + (int)type * 3;
        var increase = Particles(root, "IncreaseParticles", Theme.Rise, seed, upward: true);
        var decrease = Particles(root, "DecreaseParticles", Theme.Fall, seed + 1, upward: false);
        var goldenParticles = Particles(root, "GoldenParticles", Theme.Golden, seed + 2, upward: true);

        var nameLabel = root.AddPlacedChild("Name", new Vector2(0.5f, 0f), new Vector2(240, 60), new Vector2(0, -80), new Vector2(0.5f, 0.5f));
        nameLabel.AddImage(Theme.Night.WithAlpha(0.96f));
        nameLabel.AddPlacedChild("Underline", new Vector2(0.5f, 0f), new Vector2(200, 4), new Vector2(0, 6), RectTransformLayout.Centre)
            .AddImage(fillColor);
        nameLabel.AddStretchedChild("Text", 8, 6, 8, 0).AddText("", 40, fillColor, TextAnchor.MiddleCenter)
            .Caption(type + "_name");

        var holder = root.AddComponent<ResourceHolder>(h =>
        {
            h.resourceType = type;
            h.resourceSprite = fill;
            h.resourceIcon = dim;
            h.hintIndicator = (RectTransform)dot.Transform;
            h.directionMark = direction;
            h.indicationRing = ring;
            h.increaseParticles = increase;
            h.decreaseParticles = decrease;
            h.goldenModParticles = goldenParticles;
            h.goldenModFrame = golden;
            h.increaseArrow = up;
            h.decreaseArrow = down;
            h.nameLabel = nameLabel;
        });
        var button = root.AddComponent<Button>();
        button.Colors = new ColorBlock(Color.White, Color.White, Color.White, Color.White, 0f);
        // Hovering a gauge shows its name; a ring round it would only crowd the top band.
        button.ShowsRing = false;
        button.OnClick.AddListener(holder.ShowResourceInfoPopup);
        return holder;
    }

    private static ParticleEmitter Particles(SceneObject parent, string name, Color color, int seed, bool upward)
    {
        var o = parent.AddPlacedChild(name, new Vector2(0.5f, 0.5f), new Vector2(10, 10), Vector2.Zero);
        return o.AddComponent<ParticleEmitter>(p =>
        {
            p.Rate = 0f;
            p.StartColor = color;
            p.EndColor = color.WithAlpha(0f);
            p.MinSpeed = 90f;
            p.MaxSpeed = 260f;
            p.Direction = upward ? 90f : 270f;
            p.Spread = 160f;
            p.Gravity = new Vector2(0, upward ? 60f : -220f);
            p.StartSize = 16f;
            p.EndSize = 3f;
            p.MinLifetime = 0.4f;
            p.MaxLifetime = 0.8f;
            // Their own random source: sparks must not change the card draws of a seeded game.
            p.Random = new RandomSource(seed);
        });
    }

    private static (CurrentCardDrawer Card, ResponseHolder Left, ResponseHolder Right) BuildCard(SceneObject contents, TextWriter writer)
    {
        var assets = Platform.Assets;
        // The card moves about (0, 0) of its holder, which gives it its place on the screen.
        var holder = contents.AddPlacedChild("CardHolder", new Vector2(0.5f, 0.5f), new Vector2(CardSize, CardSize), new Vector2(0, CardCentreY));
        // A tall window leaves a long middle: the card takes some of it (its text, name and slots move apart to make room).
        holder.ScaleOnTall(TallCardScale);
        holder.OffsetOnTall(0f, -30f);
        var cardObject = holder.AddPlacedChild("Card", new Vector2(0.5f, 0.5f), new Vector2(CardSize, CardSize), Vector2.Zero);
        // The card waits on its back until its first content flips it over: its empty face never shows.
        cardObject.Transform.RotationY = 180f;
        var back = cardObject.AddStretchedChild("Back").AddImage(Color.White, assets.LoadSprite("UI/Card/CardBack"));
        back.Face = FaceVisibility.BackOnly;
        var body = cardObject.AddStretchedChild("Background", 14, 14, 14, 14).AddImage(Theme.CardBody);
        body.Face = FaceVisibility.FrontOnly;
        var context = cardObject.AddStretchedChild("Context", 22, 22, 22, 22).AddImage(Color.White);
        context.Face = FaceVisibility.FrontOnly;
        context.HideWithoutSprite = true;
        var character = cardObject.AddPlacedChild("Character", new Vector2(0.5f, 0f), new Vector2(600, 600), new Vector2(0, 22),
            new Vector2(0.5f, 0f)).AddImage(Color.White);
        character.Face = FaceVisibility.FrontOnly;
        character.PreserveAspect = true;
        character.HideWithoutSprite = true;
        var frame = cardObject.AddStretchedChild("Frame").AddImage(Color.White, assets.LoadSprite("UI/Card/CardFrame"));
        frame.Face = FaceVisibility.FrontOnly;

        // The answers slide in from the card's sides along its upper edge, clipped to the card.
        var answers = cardObject.AddPlacedChild("Answers", new Vector2(0.5f, 1f), new Vector2(CardSize - 36, 130), new Vector2(0, -18),
            new Vector2(0.5f, 1f));
        answers.AddComponent<RectMask>();
        var (left, leftText) = AnswerLabel(answers, "LeftAnswer", new Vector2(0f, 1f), 0f, -470f);
        var (right, rightText) = AnswerLabel(answers, "RightAnswer", new Vector2(1f, 1f), 0f, 470f);

        var drawer = cardObject.AddComponent<CurrentCardDrawer>(d =>
        {
            d.descriptionText = writer;
            d.leftActionText = leftText;
            d.rightActionText = rightText;
            d.cardBackground = body;
            d.characterImage = character;
            d.contextImage = context;
            d.cardFrame = frame;
            // On this canvas the card travels further than the small default so the drag reads clearly.
            d.maxMovementPosition = 130f;
        });
        return (drawer, left, right);
    }

    private static (ResponseHolder Holder, Text Label) AnswerLabel(SceneObject parent, string name, Vector2 corner, float shown, float hidden)
    {
        var o = parent.AddPlacedChild(name, corner, new Vector2(460, 110), new Vector2(hidden, 0), corner);
        var plate = o.AddImage(Color.White, Platform.Assets.LoadSprite("UI/Popups/TitlePlate"));
        plate.Face = FaceVisibility.FrontOnly;
        var label = o.AddStretchedChild("Text", 44, 14, 44, 18).AddText("", 40, Theme.HudInk, TextAnchor.MiddleCenter);
        label.BestFit = true;
        label.MinSize = TextSizes.Minimum;
        label.MaxSize = 40;
        label.Face = FaceVisibility.FrontOnly;
        var holder = o.AddComponent<ResponseHolder>(h =>
        {
            h.showedPosition = shown;
            h.hiddenPosition = hidden;
        });
        return (holder, label);
    }

    private static ModificatorIcon BuildSlot(SceneObject parent, int index, float x)
    {
        var assets = Platform.Assets;
        var root = parent.AddPlacedChild("ModificatorSlot" + index, new Vector2(0.5f, 0.5f), new Vector2(140, 140), new Vector2(x, 0));
        var hit = root.AddImage(Color.Clear);
        hit.RaycastTarget = true;
        root.AddStretchedChild("Empty").AddImage(Color.White, assets.LoadSprite("UI/Modificators/SlotEmpty"));
        var available = root.AddStretchedChild("Available");
        available.AddImage(Color.White, assets.LoadSprite("UI/Modificators/SlotAvailable"));
        available.SetActive(false);
        var gold = root.AddStretchedChild("Gold");
        gold.AddImage(Color.White, assets.LoadSprite("UI/Modificators/SlotGold"));
        gold.SetActive(false);
        var icon = root.AddPlacedChild("Icon", new Vector2(0.5f, 0.5f), new Vector2(96, 96), Vector2.Zero).AddImage(Color.White);
        icon.PreserveAspect = true;
        var animator = root.AddComponent<Animator>(a => a.Controller = SlotAnimations());
        var button = root.AddComponent<Button>();
        button.TargetGraphic = hit;
        return root.AddComponent<ModificatorIcon>(m =>
        {
            m.modificatorImage = icon;
            m.myAnimator = animator;
            m.myButton = button;
        });
    }

    /// <summary>The slot's looks: empty, a modificator popping in (gold for an activable one), or a pulsing invitation.</summary>
    public static AnimatorController SlotAnimations()
    {
        static AnimationClip Faces(AnimationClip clip, float empty, float available, float gold) => clip
            .Track("Empty", AnimatedProperty.Active, ValueCurve.Constant(empty))
            .Track("Available", AnimatedProperty.Active, ValueCurve.Constant(available))
            .Track("Gold", AnimatedProperty.Active, ValueCurve.Constant(gold));
        static ValueCurve Pop() => new(new Keyframe(0f, 0.6f), new Keyframe(0.18f, 1.12f), new Keyframe(0.35f, 1f));
        var off = Faces(new AnimationClip(ModificatorIcon.OffState), 1, 0, 0).Track("", AnimatedProperty.Scale, ValueCurve.Constant(1f));
        var on = Faces(new AnimationClip(ModificatorIcon.OnState), 1, 0, 0).Track("", AnimatedProperty.Scale, Pop());
        var onGold = Faces(new AnimationClip(ModificatorIcon.OnGoldState), 0, 0, 1).Track("", AnimatedProperty.Scale, Pop());
        var available = Faces(new AnimationClip(ModificatorIcon.AvailableState, loop: true), 0, 1, 0)
            .Track("Available", AnimatedProperty.ColorAlpha,
                new ValueCurve(new Keyframe(0f, 0.35f), new Keyframe(0.7f, 1f), new Keyframe(1.4f, 0.35f)))
            .Track("", AnimatedProperty.Scale, ValueCurve.Constant(1f));
        return new AnimatorController("ModificatorSlot")
            .State(ModificatorIcon.OffState, off)
            .State(ModificatorIcon.OnState, on)
            .State(ModificatorIcon.OnGoldState, onGold)
            .State(ModificatorIcon.AvailableState, available);
    }

    private static Button RoundButton(SceneObject parent, string name, string iconPath, float x)
    {
        var o = parent.AddPlacedChild(name, new Vector2(0.5f, 0.5f), new Vector2(130, 130), new Vector2(x, 0));
        var body = o.AddImage(Color.White, Platform.Assets.LoadSprite("UI/Buttons/RoundButton"));
        body.RaycastTarget = true;
        o.AddPlacedChild("Icon", new Vector2(0.5f, 0.5f), new Vector2(70, 70), Vector2.Zero)
            .AddImage(Color.White, Platform.Assets.LoadSprite(iconPath)).PreserveAspect = true;
        var button = o.AddComponent<Button>();
        button.TargetGraphic = body;
        return button;
    }

    private static HudLabel HudLabelAt(SceneObject o, float size, Color color)
    {
        var text = o.AddText("", size, color, TextAnchor.MiddleCenter);
        text.Wrap = false;
        return o.AddComponent<HudLabel>(l => l.label = text);
    }

    /// <summary>A fixed caption that follows language changes and shrinks where a language runs long.</summary>
    private static Text Caption(this Text label, string key)
    {
        label.Localize(key);
        label.FitFonts(f => f.Standard(20));
        return label;
    }
}
