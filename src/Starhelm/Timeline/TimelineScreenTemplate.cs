using System.Numerics;
using Starhelm.Audio;
using Starhelm.Engine.Animation;
using Starhelm.Engine.Maths;
using Starhelm.Engine.Rendering;
using Starhelm.Engine.Scenes;
using Starhelm.Engine.Ui;
using Starhelm.Localization;
using static Starhelm.Popups.PopupLayout;
using static Starhelm.Ui.Theme;
using static Starhelm.Ui.UiParts;

namespace Starhelm.Timeline;

/// <summary>
/// Builds the timeline screen into an area, top to bottom: the place's picture, the year, the strip under its
/// centre mark, and the entry's logo, title and description (where the death is announced and the successor
/// introduced). The menu page and the timeline popup both use it.
/// </summary>
public static class TimelineScreenTemplate
{
    public const string ArtFolder = "UI/Timeline/";
    public const float CellWidth = 120f;
    public const float CellHeight = 160f;
    public const float StripHeight = 240f;

    /// <summary>How far below <c>top</c> the info block ends; controls can go under it.</summary>
    public const float ContentHeight = 1230f;

    /// <summary>The screen's pieces laid out in <paramref name="area"/>, from <paramref name="top"/> down <see cref="ContentHeight"/> units; the component sits on the area.</summary>
    public static TimelineScreen Build(SceneObject area, float stripWidth, float top = 110f)
    {
        var planetBox = Row(area, "PlanetImage", top, 330, 330);
        var planet = Picture(planetBox, null);
        planet.HideWithoutSprite = true;

        var year = Label(Row(area, "Year", top + 340, 100, 600), "", 84, Gold, TextAnchor.MiddleCenter);
        year.Wrap = false;

        // Under the strip, so the marker of the centred cell stays readable on the gold line.
        Picture(area.AddPlacedChild("CentreMark", new Vector2(0.5f, 1f), new Vector2(40, StripHeight), new Vector2(0, -(top + 450)),
            new Vector2(0.5f, 1f)),
            Sprite(ArtFolder + "CentreMark"));
        var viewport = Row(area, "StripView", top + 450, StripHeight, stripWidth);
        var dragArea = viewport.AddComponent<Image>(i =>
        {
            i.Color = Color.Clear;
            i.RaycastTarget = true;
        });
        viewport.AddComponent<RectMask>();
        var scroll = viewport.AddComponent<ScrollView>(s =>
        {
            s.Vertical = false;
            s.Horizontal = true;
            s.MovementType = MovementType.Elastic;
            s.Inertia = true;
            // The screen walks the strip cell by cell with the wheel.
            s.WheelScrolls = false;
        });
        var stripObject = new SceneObject("Strip", viewport, rectTransform: true);
        var strip = stripObject.AddComponent<GridLayout>(g =>
        {
            g.CellSize = new Vector2(CellWidth, CellHeight);
            g.Constraint = GridConstraint.FixedRowCount;
            g.ConstraintCount = 1;
        });
        scroll.Content = stripObject.RectTransform();
        scroll.Viewport = viewport.RectTransform();
        var fitter = viewport.AddComponent<TimelineStripFitter>(f => f.strip = strip);
        var templateObject = new SceneObject("CellTemplate", stripObject, rectTransform: true);
        var template = templateObject.AddComponent<Image>(i =>
        {
            i.Color = Color.White;
            i.RaycastTarget = false;
        });
        templateObject.SetActive(false);

        // The successor's introduction animates the information block, so the block is its child.
        var intro = Row(area, "NewCaptainIntro", top + 710, ContentHeight - 710, PanelWidth - 100f);
        var glow = intro.AddPlacedChild("Glow", new Vector2(0.5f, 1f), new Vector2(260, 260), new Vector2(0, 30), new Vector2(0.5f, 1f));
        Picture(glow, Sprite("UI/Modificators/SelectedGlow"), Color.White.WithAlpha(0f));
        var info = intro.AddStretchedChild("EventInfo");
        var group = info.AddComponent<ContentGroup>(g => g.BlocksRaycasts = false);
        var logo = Picture(info.AddPlacedChild("Logo", new Vector2(0.5f, 1f), new Vector2(160, 160), Vector2.Zero, new Vector2(0.5f, 1f)), null);
        var title = Label(Row(info, "Title", 180, 84, PanelWidth - 140f), "", 50, Ink, TextAnchor.MiddleCenter);
        title.Wrap = false;
        title.BestFit = true;
        title.MinSize = TextSizes.Minimum;
        var description = Body(Row(info, "Description", 276, 240, PanelWidth - 160f), "", 38, Steel, TextAnchor.UpperCenter);
        var theCaptain = Announcement(info, "TheCaptain", 176, "the_captain", Ink);
        var isDead = Announcement(info, "IsDead", 286, "is_dead", Danger);
        var animation = intro.AddComponent<GenericAnimation>(a => a.destroyOnFinished = false);
        animation.animator = intro.AddComponent<Animator>(a =>
        {
            a.Controller = IntroController();
            a.Enabled = false;
        });

        var screen = area.AddComponent<TimelineScreen>(s =>
        {
            s.timelineEventTemplate = template;
            s.timelineParent = strip;
            s.scrollRect = scroll;
            s.dragArea = dragArea;
            s.eventInfoParent = group;
            s.planetImage = planet;
            s.eventLogo = logo;
            s.eventYear = year;
            s.eventTitle = title;
            s.eventDescription = description;
            s.theCaptainLabel = theCaptain;
            s.isDeadLabel = isDead;
            s.newCaptainAnimation = animation;
            AssignArt(s);
        });
        fitter.screen = screen;
        viewport.AddComponent<TimelineDragArea>(d => d.screen = screen);
        return screen;
    }

    /// <summary>The logos and the fourteen line sprites, from the files named after the fields.</summary>
    public static void AssignArt(TimelineScreen s)
    {
        s.deathLogo = Art("DeathLogo");
        s.achievementLogo = Art("AchievementLogo");
        s.newCaptainLogo = Art("NewCaptainLogo");
        s.eventUnlockedLogo = Art("EventUnlockedLogo");
        s.spaceTravelStartLogo = Art("SpaceTravelStartLogo");
        s.spaceTravelEndLogo = Art("SpaceTravelEndLogo");
        s.emptyLineSprite = Art("EmptyLineSprite");
        s.emptySpaceTravelLineSprite = Art("EmptySpaceTravelLineSprite");
        s.newCaptainLineSprite = Art("NewCaptainLineSprite");
        s.newCaptainSpaceTravelLineSprite = Art("NewCaptainSpaceTravelLineSprite");
        s.genericEventLineSprite = Art("GenericEventLineSprite");
        s.genericEventSpaceTravelLineSprite = Art("GenericEventSpaceTravelLineSprite");
        s.achievementLineSprite = Art("AchievementLineSprite");
        s.achievementSpaceTravelLineSprite = Art("AchievementSpaceTravelLineSprite");
        s.goldenModificatorEventLineSprite = Art("GoldenModificatorEventLineSprite");
        s.goldenModificatorSpaceTravelEventLineSprite = Art("GoldenModificatorSpaceTravelEventLineSprite");
        s.modificatorLineSprite = Art("ModificatorLineSprite");
        s.modificatorSpaceTravelLineSprite = Art("ModificatorSpaceTravelLineSprite");
        s.deathLineSprite = Art("DeathLineSprite");
        s.deathSpaceTravelLineSprite = Art("DeathSpaceTravelLineSprite");
    }

    private static Sprite? Art(string name) => Sprite(ArtFolder + name);

    private static Text Announcement(SceneObject info, string name, float top, string key, Color color)
    {
        var row = Row(info, name + "Row", top, 110, PanelWidth - 140f);
        var label = Label(row.AddStretchedChild(name), "", 80, color, TextAnchor.MiddleCenter);
        label.Wrap = false;
        label.BestFit = true;
        label.MinSize = 36;
        LocalizeInCapitals(label, key, 36);
        label.SceneObject.SetActive(false);
        return label;
    }

    /// <summary>
    /// The successor's introduction: the information block comes up with the new captain's emblem springing out
    /// of a flash of gold, and it stays shown at the end.
    /// </summary>
    public static AnimatorController IntroController()
    {
        var clip = new AnimationClip(GenericAnimation.StartState)
            .Linear("EventInfo", AnimatedProperty.GroupAlpha, 0f, 0f, 0.45f, 1f)
            .Track("EventInfo/Logo", AnimatedProperty.Scale, new ValueCurve(
                new Keyframe(0f, 0.3f, 0f, 0f), new Keyframe(0.45f, 1.18f, 0f, 0f), new Keyframe(0.7f, 1f, 0f, 0f)))
            .Linear("Glow", AnimatedProperty.Scale, 0f, 0.6f, 1.1f, 2f)
            .Track("Glow", AnimatedProperty.ColorAlpha, new ValueCurve(
                new Keyframe(0f, 0f, 0f, 0f), new Keyframe(0.15f, 0.85f, 0f, 0f), new Keyframe(1.1f, 0f, 0f, 0f)))
            .Event(0.05f, nameof(GenericAnimation.PlaySound), nameof(SoundManager.newCard))
            .Event(1.3f, nameof(GenericAnimation.OnAnimationFinished));
        return new AnimatorController("NewCaptainIntro").State(GenericAnimation.StartState, clip);
    }
}
