using System.Numerics;
using Starhelm.Audio;
using Starhelm.Engine.Rendering;
using Starhelm.Engine.Scenes;
using Starhelm.Engine.Ui;
using static Starhelm.Ui.Theme;
using static Starhelm.Ui.UiParts;

namespace Starhelm.Menu;

/// <summary>The modificator screen as a menu page: title, the strip of buttons with its arrows.</summary>
public static class ModificatorsScreenTemplate
{
    /// <summary>The width of one button on the strip (the snap step) and its height.</summary>
    public static readonly Vector2 CellSize = new(460, 470);

    public const float StripHeight = 560f;

    /// <summary>The top of the details block, under the selected modificator's name.</summary>
    public const float DetailsY = -230f;

    /// <summary>
    /// Fills <paramref name="page"/> (a full-screen rect) with the modificator screen and returns it; the strip is
    /// built from the modificators deck on the page's first frame.
    /// </summary>
    public static ModificatorsScreen Build(SceneObject page)
    {
        var title = Label(page.AddPlacedChild("Title", new Vector2(0.5f, 1f), new Vector2(980, 120), new Vector2(0, -190), new Vector2(0.5f, 1f)),
            Translated("modificators").ToUpperInvariant(), 72, Teal, TextAnchor.MiddleCenter);
        title.Wrap = false;
        title.BestFit = true;
        LocalizeInCapitals(title, "modificators", 36);

        var strip = page.AddPlacedChild("Strip", new Vector2(0.5f, 0.5f), new Vector2(1080, StripHeight), new Vector2(0, 40));
        // The strip's whole band takes drags, between the buttons too.
        strip.AddComponent<Image>(i =>
        {
            i.Color = Color.Clear;
            i.RaycastTarget = true;
        });
        var scrollView = strip.AddComponent<ScrollView>(s =>
        {
            s.Vertical = false;
            // The snap keeps the strip in range; the view's own limits would pull element 0 off the centre.
            s.MovementType = MovementType.Unrestricted;
        });
        var scroll = strip.AddComponent<ClampableScroll>();
        var content = new SceneObject("Elements", strip, rectTransform: true);
        // Hung from the strip's centre by its left edge: x = −S/2 centres the first button.
        content.RectTransform().Place(new Vector2(0.5f, 0.5f), new Vector2(CellSize.X, CellSize.Y), new Vector2(-CellSize.X / 2f, 0),
            new Vector2(0f, 0.5f));
        var grid = content.AddComponent<GridLayout>(g =>
        {
            g.CellSize = CellSize;
            g.Constraint = GridConstraint.FixedRowCount;
            g.ConstraintCount = 1;
            g.FitContent = true;
        });
        scrollView.Content = content.RectTransform();
        var template = ModificatorButtonTemplate.BuildStripCell(content);
        template.SceneObject.SetActive(false);

        var screen = page.AddComponent<ModificatorsScreen>(s =>
        {
            s.modificatorTemplate = template;
            s.scroll = scroll;
            s.elementsGrid = grid;
        });
        // The arrows flank the selected modificator's name, clear of the neighbouring buttons.
        var nameY = 40 + StripHeight / 2f - (StripHeight - CellSize.Y) / 2f - 300 * 1.07f - 10f - 55f;
        screen.leftButton = Arrow(page, "LeftButton", "UI/Buttons/ArrowLeftIcon", new Vector2(-320, nameY), screen.LeftButtonPressed);
        screen.rightButton = Arrow(page, "RightButton", "UI/Buttons/ArrowRightIcon", new Vector2(320, nameY), screen.RightButtonPressed);
        BuildDetails(page, screen);
        return screen;
    }

    /// <summary>The selected modificator's text, state and way to unlock, in the page's lower half.</summary>
    private static void BuildDetails(SceneObject page, ModificatorsScreen screen)
    {
        var panel = page.AddPlacedChild("Details", new Vector2(0.5f, 0.5f), new Vector2(900, 500), new Vector2(0, DetailsY),
            new Vector2(0.5f, 1f));
        var state = Label(panel.AddPlacedChild("State", new Vector2(0.5f, 1f), new Vector2(900, 64), Vector2.Zero, new Vector2(0.5f, 1f)), "", 46,
            Gold, TextAnchor.MiddleCenter);
        state.Wrap = false;
        state.BestFit = true;
        state.MinSize = 34;
        var description = Body(panel.AddPlacedChild("Description", new Vector2(0.5f, 1f), new Vector2(860, 190), new Vector2(0, -84),
            new Vector2(0.5f, 1f)), "", 40, Ink, TextAnchor.UpperCenter);
        var hint = Body(panel.AddPlacedChild("UnlockHint", new Vector2(0.5f, 1f), new Vector2(860, 110), new Vector2(0, -290),
            new Vector2(0.5f, 1f)), "", 38, Steel, TextAnchor.UpperCenter);
        panel.AddComponent<ModificatorDetails>(d =>
        {
            d.screen = screen;
            d.state = state;
            d.description = description;
            d.unlockHint = hint;
        });
    }

    private static Button Arrow(SceneObject page, string name, string iconPath, Vector2 position, Action onClick)
    {
        var o = page.AddPlacedChild(name, new Vector2(0.5f, 0.5f), new Vector2(112, 112), position);
        var round = Sprite("UI/Buttons/RoundButton");
        var face = o.AddComponent<Image>(i =>
        {
            i.Sprite = round;
            i.Color = round == null ? ButtonNormal : Color.White;
            i.PreserveAspect = true;
            i.RaycastTarget = true;
        });
        Picture(o.AddStretchedChild("Icon", 28, 28, 28, 28), Sprite(iconPath), Ink);
        var button = o.AddComponent<Button>(b => b.TargetGraphic = face);
        button.OnClick.AddListener(onClick);
        o.AddComponent<UIButtonSound>();
        return button;
    }
}
