using System.Numerics;
using Starhelm.Engine.Animation;
using Starhelm.Engine.Assets;
using Starhelm.Engine.Maths;
using Starhelm.Engine.Rendering;
using Starhelm.Engine.Scenes;
using Starhelm.Engine.Ui;
using Starhelm.Localization;
using static Starhelm.Popups.PopupLayout;
using static Starhelm.Ui.Theme;
using static Starhelm.Ui.UiParts;

namespace Starhelm.Popups;

/// <summary>
/// The builders of the popup templates ("UI/Popups/{class name}"). Every fixed text is a translation key read
/// when a copy is made. Scene builders call <see cref="Register"/> once before the first popup is asked for.
/// </summary>
public static class PopupTemplates
{
    /// <summary>
    /// The panel of the death report and of the timeline that follows stands below the gauge row: after a death
    /// the gauge that killed is drawn in front of everything, and it must not cover the title.
    /// </summary>
    public const float BelowGaugesPanelY = -110f;

    /// <summary>Registers every popup template of this folder with the asset loader.</summary>
    public static void Register(AssetLoader assets)
    {
        Add<InfoPopup>(assets, BuildInfo);
        Add<ModificatorUnlockedPopup>(assets, p => BuildElement<ModificatorUnlockedPopup>(p, "modificator_unlocked", "continue"));
        Add<AchievementUnlockedPopup>(assets, p => BuildElement<AchievementUnlockedPopup>(p, "achievement_unlocked", "continue"));
        Add<DeathInfoPopup>(assets, p => BuildElement<DeathInfoPopup>(p, null, "close"));
        Add<AchievementInfoPopup>(assets, p => BuildElement<AchievementInfoPopup>(p, null, "close"));
        Add<ModificatorInfoPopup>(assets, p => BuildElement<ModificatorInfoPopup>(p, null, "close"));
        Add<ActivableModificatorInfoPopup>(assets, p => BuildElement<ActivableModificatorInfoPopup>(p, null, "close"));
        Add<NewCardsUnlockedPopup>(assets, BuildNewCards);
        Add<ResourceInfoPopup>(assets, BuildResourceInfo);
        SettingsTemplates.Register(assets);
        Add<ExitConfirmPopup>(assets, BuildExit);
        Add<CreditsPopup>(assets, BuildCredits);
        Add<GameOverPopup>(assets, BuildGameOver);
    }

    internal static void Add<T>(AssetLoader assets, Func<SceneObject, SceneObject> builder) where T : Popup =>
        assets.RegisterTemplate(PopupManager.TemplatePath(typeof(T)), builder);

    private static SceneObject BuildInfo(SceneObject parent)
    {
        var popup = Frame<InfoPopup>(parent, 820, out var panel);
        var badge = panel.AddPlacedChild("Badge", new Vector2(0.5f, 1f), new Vector2(132, 132), new Vector2(0, 6), new Vector2(0.5f, 0.5f));
        Picture(badge, Sprite("UI/Buttons/RoundButton"));
        Picture(badge.AddStretchedChild("Icon", 30, 30, 30, 30), Sprite("UI/Buttons/InfoIcon"));
        popup.infoText = Body(panel.AddStretchedChild("InfoText", 80, 210, 80, 120), "", 46, Ink);
        CloseButton(panel, popup, "continue", ButtonStyle.Primary);
        return popup.SceneObject;
    }

    /// <summary>The collectible card: title plate with the name, picture, text and discovery lines.</summary>
    private static SceneObject BuildElement<T>(SceneObject parent, string? headerKey, string closeKey) where T : CollectibleElementInfoPopup, new()
    {
        var activable = typeof(T) == typeof(ActivableModificatorInfoPopup);
        var height = activable ? 1440f : 1300f;
        var popup = Frame<T>(parent, height, out var panel);
        popup.elementName = TitlePlate(panel, "");
        var top = 110f;
        if (headerKey != null)
        {
            LocalizeInCapitals(Label(Row(panel, "Header", top, 56), "", 36, Gold), headerKey, 24);
            top += 64f;
        }
        var pictureBox = Row(panel, "PictureBox", top, 440, 760);
        pictureBox.AddComponent<Image>(i =>
        {
            i.Color = Well;
            i.RaycastTarget = false;
        });
        if (popup is AchievementInfoPopup achievementPopup)
            achievementPopup.environment = Picture(pictureBox.AddStretchedChild("Environment", 8, 8, 8, 8), null, Color.White.WithAlpha(0.55f));
        // A faint emblem stays behind a picture that is not there yet.
        Picture(pictureBox.AddPlacedChild("Emblem", new Vector2(0.5f, 0.5f), new Vector2(200, 200), Vector2.Zero), Sprite(EmblemFor(typeof(T))),
            Steel.WithAlpha(0.25f));
        popup.icon = Picture(pictureBox.AddStretchedChild("Icon", 20, 20, 20, 20), null);
        top += 470f;
        // The discovery lines stand on the lowest button with a clear gap, and the description takes what is
        // left between them and the picture.
        var buttonsTop = CloseButtonBottom + ButtonHeight + (activable ? ActivateButtonBottom - CloseButtonBottom : 0f);
        var captainBottom = buttonsTop + DiscoveryGap;
        const float lineHeight = 48f;
        popup.captainName = Label(BottomRow(panel, "CaptainName", captainBottom, lineHeight), "", 34, Steel);
        popup.discoveredYear = Label(BottomRow(panel, "DiscoveredYear", captainBottom + lineHeight + 4f, lineHeight), "", 34, Teal);
        var descriptionBottom = captainBottom + 2f * lineHeight + 4f + DiscoveryGap;
        popup.description = Body(panel.AddStretchedChild("Description", 70f, descriptionBottom, 70f, top), "", 42, Ink);
        if (popup is ActivableModificatorInfoPopup activablePopup)
        {
            var holder = panel.AddPlacedChild("ActivateButtonParent", new Vector2(0.5f, 0f), new Vector2(560, ButtonHeight),
                new Vector2(0, ActivateButtonBottom), new Vector2(0.5f, 0f));
            Button(holder, "ActivateButton", "activate", new Vector2(0.5f, 0f), new Vector2(560, ButtonHeight), Vector2.Zero,
                activablePopup.ActivateModificator, ButtonStyle.Primary, "UI/Buttons/PlayIcon");
            activablePopup.activateButtonParent = holder;
        }
        CloseButton(panel, popup, closeKey, headerKey != null ? ButtonStyle.Primary : ButtonStyle.Normal);
        return popup.SceneObject;
    }

    /// <summary>Where the activate button stands above the panel's lower edge, over the close button.</summary>
    private const float ActivateButtonBottom = 196f;

    /// <summary>The space between the discovery lines and what is above and below them.</summary>
    public const float DiscoveryGap = 36f;

    private static SceneObject BottomRow(SceneObject panel, string name, float bottom, float height) =>
        panel.AddPlacedChild(name, new Vector2(0.5f, 0f), new Vector2(PanelWidth - 140f, height), new Vector2(0, bottom), new Vector2(0.5f, 0f));

    private static string EmblemFor(Type popupType) =>
        popupType == typeof(DeathInfoPopup) ? "UI/Buttons/DeathsIcon"
        : popupType == typeof(AchievementInfoPopup) || popupType == typeof(AchievementUnlockedPopup) ? "UI/Buttons/AchievementsIcon"
        : "UI/Buttons/ModificatorsIcon";

    private static SceneObject BuildNewCards(SceneObject parent)
    {
        var popup = Frame<NewCardsUnlockedPopup>(parent, 980, out var panel, "new_cards_title");
        popup.animationType = Popup.AnimationType.Animation;
        // The animation drives the opacity only; the buttons answer from the start.
        popup.SceneObject.GetComponent<ContentGroup>()!.Interactable = true;
        var fan = Row(panel, "Cards", 130, 380, 600);
        var back = Sprite("UI/Card/CardBack");
        // The middle card last, on top of the other two.
        foreach (var i in new[] { 0, 2, 1 })
        {
            var card = fan.AddPlacedChild("Card" + i, new Vector2(0.5f, 0.5f), new Vector2(250, 330), new Vector2((i - 1) * 120, i == 1 ? 14 : 0));
            card.Transform.RotationZ = (1 - i) * 10f;
            card.AddComponent<Image>(img =>
            {
                img.Sprite = back;
                img.Color = back == null ? CardBack : Color.White;
                img.PreserveAspect = true;
                img.RaycastTarget = false;
            });
        }
        LocalizeAsWritten(Body(Row(panel, "Description", 540, 220), "", 44, Ink), "new_cards_desc");
        CloseButton(panel, popup, "continue", ButtonStyle.Primary);
        // Pops in: the panel grows from a little smaller as the popup fades in, and shrinks away as it fades out.
        var show = new AnimationClip(Popup.ShowState)
            .Linear("", AnimatedProperty.GroupAlpha, 0, 0, Popup.FadeTime, 1)
            .Linear("Backdrop", BackdropBlur, 0, 0, Popup.FadeTime, Popup.BlurIntensity)
            .Track("Panel", AnimatedProperty.Scale,
                new ValueCurve(new Keyframe(0, 0.82f), new Keyframe(Popup.FadeTime * 0.7f, 1.04f), new Keyframe(Popup.FadeTime, 1f)))
            .Event(Popup.FadeTime, "PopupDidShow");
        var hide = new AnimationClip(Popup.HideState)
            .Linear("", AnimatedProperty.GroupAlpha, 0, 1, Popup.FadeTime, 0)
            .Linear("Backdrop", BackdropBlur, 0, Popup.BlurIntensity, Popup.FadeTime, 0)
            .Linear("Panel", AnimatedProperty.Scale, 0, 1, Popup.FadeTime, 0.9f)
            .Event(Popup.FadeTime, "PopupDidHide");
        var idle = new AnimationClip(Popup.IdleState)
            .Linear("", AnimatedProperty.GroupAlpha, 0, 0, 0.01f, 0)
            .Linear("Panel", AnimatedProperty.Scale, 0, 1, 0.01f, 1);
        popup.myAnimator = popup.SceneObject.AddComponent<Animator>(a => a.Controller = new AnimatorController("NewCardsPopup")
            .State(Popup.ShowState, show)
            .State(Popup.HideState, hide)
            .State(Popup.IdleState, idle));
        return popup.SceneObject;
    }

    /// <summary>The blur radius of a backdrop's own material, for animated popups.</summary>
    private static readonly AnimatedProperty BackdropBlur = new("BackdropBlur", (o, v) =>
    {
        if (o.GetComponent<Image>() is { } image)
        {
            if (ReferenceEquals(image.Material, BlurMaterial))
                image.Material = BlurMaterial.Clone();
            image.Material?.SetFloat(Material.BlurRadius, v);
        }
    });

    private static SceneObject BuildResourceInfo(SceneObject parent)
    {
        var popup = Frame<ResourceInfoPopup>(parent, 1000, out var panel);
        popup.title = TitlePlate(panel, "");
        var ring = Row(panel, "IconRing", 120, 240, 240);
        Picture(ring, Sprite("UI/Gauges/GaugeBack"));
        popup.resourceIcon = Picture(ring.AddStretchedChild("Icon", 36, 36, 36, 36), null);
        popup.description = Body(Row(panel, "Description", 400, 400), "", 42, Ink);
        CloseButton(panel, popup);
        return popup.SceneObject;
    }

    /// <summary>The two-position switch: tracks, a knob that slides between x 40 and x 120 of a 160×80 track, and on/off labels.</summary>
    public static DraggableSwitch Switch(SceneObject parent, string name, Vector2 anchor, Vector2 position, Action<int> onChanged)
    {
        var scale = 1.25f;
        var o = parent.AddPlacedChild(name, anchor, new Vector2(160, 80) * scale, position, anchor);
        var offTrack = o.AddComponent<Image>(i =>
        {
            i.Sprite = Sprite("UI/Switch/SwitchOff");
            i.Color = i.Sprite == null ? ButtonNormal : Color.White;
            i.RaycastTarget = true;
        });
        var onTrack = o.AddStretchedChild("OnTrack").AddComponent<Image>(i =>
        {
            i.Sprite = Sprite("UI/Switch/SwitchOn");
            i.Color = i.Sprite == null ? ButtonPrimary : Color.White;
            i.RaycastTarget = false;
        });
        // The words sit just left of the track (which carries its own on and off marks) and cross-fade.
        var onLabel = Label(o.AddPlacedChild("OnLabel", new Vector2(0f, 0.5f), new Vector2(140, 60), new Vector2(-18, 0), new Vector2(1f, 0.5f)),
            "", TextSizes.Minimum + 1, Teal, TextAnchor.MiddleRight);
        var offLabel = Label(o.AddPlacedChild("OffLabel", new Vector2(0f, 0.5f), new Vector2(140, 60), new Vector2(-18, 0), new Vector2(1f, 0.5f)),
            "", TextSizes.Minimum + 1, Steel, TextAnchor.MiddleRight);
        onLabel.Wrap = offLabel.Wrap = false;
        LocalizeInCapitals(onLabel, "on", 18);
        LocalizeInCapitals(offLabel, "off", 18);
        var area = o.AddStretchedChild("HandleArea", 40 * scale, 0, 40 * scale, 0);
        var handle = new SceneObject("Handle", area, rectTransform: true);
        handle.RectTransform().SizeDelta = new Vector2(80 * scale * 0.8f, 80 * scale * 0.8f);
        var knob = Picture(handle, Sprite("UI/Switch/SwitchKnob"));
        var fill = Picture(handle.AddStretchedChild("Fill"), Sprite("UI/Switch/SwitchKnobFill"));
        o.AddComponent<Slider>(s =>
        {
            s.HandleRect = handle.RectTransform();
            s.TargetGraphic = offTrack;
            s.Colors = new ColorBlock(Color.White, Color.White, new Color(0.9f, 0.9f, 0.9f), new Color(0.6f, 0.6f, 0.6f));
        });
        var sw = o.AddComponent<DraggableSwitch>(s =>
        {
            s.onLabel = onLabel;
            s.offLabel = offLabel;
            s.handle = knob;
            s.handleFill = fill;
            s.onTrack = onTrack;
        });
        sw.onValueChanged.AddListener(onChanged);
        return sw;
    }

    private static SceneObject BuildExit(SceneObject parent)
    {
        var popup = Frame<ExitConfirmPopup>(parent, 720, out var panel, "exit_title");
        LocalizeAsWritten(Body(panel.AddStretchedChild("Question", 80, 220, 80, 120), "", 44, Ink), "exit_question");
        var size = new Vector2(340, ButtonHeight);
        Button(panel, "NoButton", "exit_no", new Vector2(0.5f, 0f), size, new Vector2(-190, 56), popup.BackButtonClicked, ButtonStyle.Primary,
            clickSound: false);
        Button(panel, "YesButton", "exit_yes", new Vector2(0.5f, 0f), size, new Vector2(190, 56), popup.YesButtonClicked, ButtonStyle.Danger);
        return popup.SceneObject;
    }

    private static SceneObject BuildCredits(SceneObject parent)
    {
        var popup = Frame<CreditsPopup>(parent, 1560, out var panel, "credits");
        var (_, _, content) = VerticalList(panel, "List", 50, 200, 50, 130, 24);
        popup.content = content.RectTransform();
        Text Block(string name, float size, Color color, TextAnchor alignment)
        {
            // Laid out at any height first; the popup then gives each block the height of its wrapped text.
            var row = content.AddPlacedChild(name, new Vector2(0.5f, 1f), new Vector2(PanelWidth - 180f, 4000f), Vector2.Zero, new Vector2(0.5f, 1f));
            var text = Label(row, "", size, color, alignment);
            text.Wrap = true;
            text.BestFit = false;
            popup.blocks.Add(text);
            return text;
        }
        LocalizeAsWritten(Block("CreditsText", 38, Ink, TextAnchor.UpperCenter), "credits_text");
        LocalizeInCapitals(Block("NoticesTitle", 36, Gold, TextAnchor.UpperCenter), "credits_notices_title");
        popup.noticesText = Block("Notices", 26, Steel, TextAnchor.UpperLeft);
        CloseButton(panel, popup);
        return popup.SceneObject;
    }

    private static SceneObject BuildGameOver(SceneObject parent)
    {
        // Below the gauge row, like the timeline that follows: the gauge that killed is drawn in front.
        var popup = Frame<GameOverPopup>(parent, 1500, out var panel, "game_over_title", BelowGaugesPanelY + 50f);
        popup.deathNumber = Label(Row(panel, "DeathNumber", 104, 60), "", 44, Gold);
        var pictureBox = Row(panel, "PictureBox", 170, 420, 760);
        pictureBox.AddComponent<Image>(i =>
        {
            i.Color = Well;
            i.RaycastTarget = false;
        });
        Picture(pictureBox.AddPlacedChild("Emblem", new Vector2(0.5f, 0.5f), new Vector2(200, 200), Vector2.Zero), Sprite("UI/Buttons/DeathsIcon"),
            Danger.WithAlpha(0.3f));
        popup.deathImage = Picture(pictureBox.AddStretchedChild("DeathImage", 12, 12, 12, 12), null);
        popup.deathName = Label(Row(panel, "DeathName", 620, 64), "", 46, Ink);
        popup.deathName.Wrap = false;
        popup.deathName.BestFit = true;
        popup.deathCause = Body(Row(panel, "DeathCause", 700, 110), "", 38, Danger);
        popup.deathInfo = Body(Row(panel, "DeathInfo", 830, 440), "", 40, Ink, TextAnchor.UpperCenter);
        // It leads on to the timeline of the captain's last years, so it says so.
        CloseButton(panel, popup, "see_last_years", ButtonStyle.Primary, 560f);
        return popup.SceneObject;
    }
}
