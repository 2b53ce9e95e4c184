/*
 * Checks which object a pointer gesture reaches and how buttons respond, with positions given in
 * canvas units. Buttons made by MakeButton add their name to the test's log when clicked, so the
 * log shows who was clicked and in what order. The tree is stepped before the first pointer
 * action, so that rects and draw order are in place. Most of the rects are centred on (540, 960),
 * the middle of the canvas, and overlap there on purpose.
 */
using System.Numerics;
using Starhelm.Engine.Ui;

namespace Starhelm.Tests.Ui;

public sealed class PointerEventTests
{
    /// <summary>
    /// The position is an offset from the parent's centre, as the anchor is fixed at (0.5, 0.5).
    /// Creation order matters to callers: a button made later lies above its earlier siblings.
    /// </summary>
    private static Button MakeButton(UiHarness ui, string name, Vector2 position, Vector2 size, List<string> log, Starhelm.Engine.Scenes.SceneObject? parent = null)
    {
        var o = ui.Rect(name, new Vector2(0.5f, 0.5f), size, position, parent);
        var image = ui.Image(o);
        var button = o.AddComponent<Button>();
        button.TargetGraphic = image;
        button.OnClick.AddListener(() => log.Add(name));
        return button;
    }

    [Fact]
    public void The_graphic_drawn_last_is_hit_first()
    {
        var ui = new UiHarness();
        var log = new List<string>();
        // Under covers x from 340 to 740 and Over from 440 to 840. A click at 590 therefore lies
        // in both, and one at 360 in Under alone.
        MakeButton(ui, "Under", Vector2.Zero, new Vector2(400, 400), log);
        MakeButton(ui, "Over", new Vector2(100, 0), new Vector2(400, 400), log);
        var overlay = new Starhelm.Engine.Scenes.SceneObject("Overlay", ui.Engine.ActiveScene, rectTransform: true) { SortOrder = -1 };
        ((RectTransform)overlay.Transform).Stretch();
        ui.Image(overlay);
        ui.Step();

        ui.Click(new Vector2(540 + 50, 960));   // both overlap here; the later sibling is on top
        ui.Click(new Vector2(540 - 180, 960));  // only the first
        // The overlay root sorts before the canvas, so it is under everything and catches only the rest.
        Assert.Equal(["Over", "Under"], log);
        // A raycast that hits nothing gives null, which fails the comparison instead of throwing.
        Assert.Equal("Overlay", ui.Events.Raycast(new Vector2(10, 10))?.SceneObject.Name);
    }

    [Fact]
    public void Decorations_and_open_groups_let_the_pointer_through_but_a_locked_group_blocks_it()
    {
        var ui = new UiHarness();
        var log = new List<string>();
        MakeButton(ui, "Back", Vector2.Zero, new Vector2(600, 600), log);
        // The decoration and the pass-through group both cover Back completely, so Back is clicked
        // only if each of them lets the pointer through.
        var decoration = ui.Rect("Decoration", new Vector2(0.5f, 0.5f), new Vector2(600, 600), Vector2.Zero);
        ui.Image(decoration, raycast: false);
        var passGroup = ui.Rect("PassGroup", new Vector2(0.5f, 0.5f), new Vector2(600, 600), Vector2.Zero);
        passGroup.AddComponent<ContentGroup>(g => g.BlocksRaycasts = false);
        MakeButton(ui, "InPassGroup", Vector2.Zero, new Vector2(600, 600), log, passGroup);
        ui.Step();
        ui.Click(new Vector2(540, 960));
        Assert.Equal(["Back"], log);

        // A group that is shown but not interactable still catches the click, and its button does nothing.
        var locked = ui.Rect("Locked", new Vector2(0.5f, 0.5f), new Vector2(600, 600), Vector2.Zero);
        var group = locked.AddComponent<ContentGroup>(g => g.Interactable = false);
        var inLocked = MakeButton(ui, "InLocked", Vector2.Zero, new Vector2(600, 600), log, locked);
        ui.Step();
        ui.Click(new Vector2(540, 960));
        // The unchanged log proves two things: the locked button did not fire, and the click did
        // not fall through to Back beneath it.
        Assert.Equal(["Back"], log);
        Assert.Equal(SelectionState.Disabled, inLocked.State);

        // No Step is called between this change and the click, so the click itself has to pick up
        // the new value.
        group.Interactable = true;
        ui.Click(new Vector2(540, 960));
        Assert.Equal(["Back", "InLocked"], log);
    }

    [Theory]
    [InlineData(0, 0, true)]     // no movement
    [InlineData(12, 0, true)]    // under the threshold
    [InlineData(0, 60, false)]   // past it: a drag, not a click, even when released over the button
    public void Click_versus_drag_is_decided_by_the_gesture(float dx, float dy, bool clicked)
    {
        var ui = new UiHarness();
        var log = new List<string>();
        var parent = ui.Rect("Draggable", new Vector2(0.5f, 0.5f), new Vector2(800, 800), Vector2.Zero);
        // The recorder sits on the button's parent, so a drag that starts on the button has to
        // travel up the tree to be counted.
        var drags = parent.AddComponent<DragRecorder>();
        MakeButton(ui, "B", Vector2.Zero, new Vector2(300, 300), log, parent);
        ui.Step();

        var at = new Vector2(540, 960);
        ui.Down(at);
        ui.MoveTo(at + new Vector2(dx, dy));
        // Coming back and releasing at the start leaves only the path to tell the cases apart.
        // With (0, 60) the pointer visits y = 1020, 990 and 960, all inside the button, which
        // spans 810 to 1110, and still there must be no click.
        ui.MoveTo(at + new Vector2(dx, dy) / 2);
        ui.Up(at);

        Assert.Equal(clicked ? ["B"] : [], log);
        // Two moves in one gesture make one begin and one end; a click makes neither.
        Assert.Equal(clicked ? 0 : 1, drags.Begins);
        Assert.Equal(clicked ? 0 : 1, drags.Ends);
    }

    [Fact]
    public void Releasing_away_from_the_pressed_button_does_not_click_it()
    {
        var ui = new UiHarness();
        var log = new List<string>();
        var button = MakeButton(ui, "B", Vector2.Zero, new Vector2(100, 100), log);
        // Other is centred on y = 960 + 300 = 1260, exactly where the pointer is released. The
        // empty log thus also shows that a release alone does not click the button under it.
        MakeButton(ui, "Other", new Vector2(0, 300), new Vector2(100, 100), log);
        ui.Step();
        ui.Down(new Vector2(540, 960));
        Assert.Equal(SelectionState.Pressed, button.State);
        ui.Up(new Vector2(540, 1260));
        Assert.Empty(log);
        Assert.NotEqual(SelectionState.Pressed, button.State);
    }

    [Fact]
    public void A_scroll_view_takes_over_a_drag_that_begins_on_a_button_inside_it()
    {
        var ui = new UiHarness();
        var log = new List<string>();
        var (scroll, content) = ScrollViewTests.MakeList(ui, 10);
        var first = content.SceneObject.Children[0];
        var button = first.AddComponent<Button>();
        button.OnClick.AddListener(() => log.Add("item"));
        // Lets the engine take in the button that was added after MakeList had already stepped the
        // tree.
        ui.Step(2);

        var on = ((RectTransform)first.Transform).WorldBounds().Center;
        ui.Drag(on, on + new Vector2(0, 150));
        Assert.Empty(log);
        // Checks that the drag went to the list: most of the 150 units must have reached the
        // content, while the button lost its pressed state and logged nothing.
        Assert.True(content.AnchoredPosition.Y > 100, $"content at {content.AnchoredPosition.Y}");
        Assert.NotEqual(SelectionState.Pressed, button.State);

        // The speed left from the drag is cleared before the position is reset; otherwise the
        // content could glide away again during the next steps.
        scroll.StopMovement();
        content.AnchoredPosition = Vector2.Zero;
        ui.Step(2);
        // The row's centre is read afresh, because the row moves with the content.
        ui.Click(((RectTransform)first.Transform).WorldBounds().Center);
        Assert.Equal(["item"], log);
    }

    [Fact]
    public void Content_clipped_by_a_mask_cannot_be_clicked()
    {
        var ui = new UiHarness();
        var log = new List<string>();
        var viewport = ui.Rect("Viewport", new Vector2(0.5f, 0.5f), new Vector2(200, 200), Vector2.Zero);
        viewport.AddComponent<RectMask>();
        // The button spans y from 560 to 1360, but the mask shows only 860 to 1060. The click at
        // 1260 is inside the button and outside the mask; the one at 1010 is inside both.
        MakeButton(ui, "Tall", Vector2.Zero, new Vector2(200, 800), log, viewport);
        ui.Step();
        ui.Click(new Vector2(540, 960 + 300));
        Assert.Empty(log);
        ui.Click(new Vector2(540, 960 + 50));
        Assert.Equal(["Tall"], log);
        // The clip has to be pushed before the masked content is drawn, or it would not apply to
        // it.
        Assert.Equal(global::Starhelm.Engine.Rendering.DrawKind.PushClip, ui.Engine.DrawList.Commands[0].Kind);
    }

    [Fact]
    public void Hovering_highlights_a_button_and_leaving_it_restores_it()
    {
        var ui = new UiHarness();
        var button = MakeButton(ui, "B", Vector2.Zero, new Vector2(200, 200), []);
        ui.Step();
        var fit = CanvasFit.Of(ui.Engine);
        // Input snapshots hold viewport coordinates, so the canvas point is converted through the
        // current letterbox fit.
        var input = new global::Starhelm.Engine.Input.InputSnapshot { Hover = fit.CanvasToViewport(new Vector2(540, 960)) };
        ui.Engine.Input.Feed(input);
        ui.Step();
        Assert.Equal(SelectionState.Highlighted, button.State);
        // Nothing new is fed before this Step, so the hover is gone and the highlight must go with
        // it.
        ui.Step();
        Assert.Equal(SelectionState.Normal, button.State);
    }
}
