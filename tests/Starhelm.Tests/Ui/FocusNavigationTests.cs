/*
 * Drives keyboard, gamepad and wheel input through a UiHarness and checks which control gets the
 * focus, which is pressed and what is left for the screen. Most tests build the button grid with
 * Grid, send keys with Press and read the result with FocusedName. Input takes effect in a frame,
 * so it is fed first and followed by ui.Step(). KeyWatcher stands in for a screen and counts the
 * keys the focus did not use up.
 */
using System.Numerics;
using Starhelm.Engine.Input;
using Starhelm.Engine.Scenes;
using Starhelm.Engine.Ui;

namespace Starhelm.Tests.Ui;

public sealed class FocusNavigationTests
{
    /// <summary>A 3×2 grid of buttons 200 units apart around the canvas centre, named "B{row}{column}", in a scope on the root.</summary>
    private static (FocusScope Scope, Dictionary<string, Button> Buttons, List<string> Pressed) Grid(UiHarness ui)
    {
        var pressed = new List<string>();
        var buttons = new Dictionary<string, Button>();
        for (var row = 0; row < 2; row++)
        {
            for (var column = 0; column < 3; column++)
            {
                // Declared inside the loop, so each click listener below captures its own name.
                var name = $"B{row}{column}";
                // Columns lie at x = -200, 0 and 200, rows at y = 100 and -100, so B00 is top
                // left. Creation runs row by row, which gives the hierarchy order the Tab tests
                // count on.
                var o = ui.Rect(name, new Vector2(0.5f, 0.5f), new Vector2(150, 100), new Vector2(-200 + 200 * column, 100 - 200 * row));
                ui.Image(o);
                var button = o.AddComponent<Button>();
                button.OnClick.AddListener(() => pressed.Add(name));
                buttons[name] = button;
            }
        }
        var scope = ui.Root.AddComponent<FocusScope>();
        ui.Step();
        return (scope, buttons, pressed);
    }

    private static void Press(UiHarness ui, Key key, bool shift = false)
    {
        // A fresh snapshot holds just this key, and one frame is run on it, so pressing the same
        // key twice in a row counts as two presses.
        var snapshot = new InputSnapshot { Shift = shift };
        snapshot.KeysDown.Add(key);
        ui.Engine.Input.Feed(snapshot);
        ui.Step();
    }

    private static string? FocusedName(UiHarness ui) => ui.Engine.Focus.Focused?.SceneObject.Name;

    [Fact]
    public void Tab_walks_the_reachable_controls_in_hierarchy_order_and_wraps_and_shift_tab_goes_back()
    {
        var ui = new UiHarness();
        var (_, buttons, _) = Grid(ui);
        // With one button disabled, one inactive and one moved away, B00, B02 and B10 are left;
        // the fourth Tab therefore wraps to B00.
        buttons["B01"].Interactable = false;
        buttons["B11"].SceneObject.SetActive(false);
        // A control slid off the canvas (a menu page away) is passed by too.
        ((RectTransform)buttons["B12"].Transform).AnchoredPosition = new Vector2(1500, 0);
        var seen = new List<string?>();
        for (var i = 0; i < 4; i++)
        {
            Press(ui, Key.Tab);
            seen.Add(FocusedName(ui));
        }
        Assert.Equal(["B00", "B02", "B10", "B00"], seen);
        // Going back from B00, the first control, wraps to the last reachable one.
        Press(ui, Key.Tab, shift: true);
        Assert.Equal("B10", FocusedName(ui));
        Assert.Equal(SelectionState.Highlighted, buttons["B10"].State);
        Assert.Equal(SelectionState.Normal, buttons["B00"].State);
    }

    [Fact]
    public void A_declared_order_wins_over_the_hierarchy()
    {
        var ui = new UiHarness();
        var (scope, buttons, _) = Grid(ui);
        // Two declared controls make the third Tab wrap to B12; in hierarchy order it would have
        // reached B02.
        scope.Controls.AddRange([buttons["B12"], buttons["B00"]]);
        Press(ui, Key.Tab);
        Press(ui, Key.Tab);
        Press(ui, Key.Tab);
        Assert.Equal("B12", FocusedName(ui));
    }

    [Theory]
    [InlineData("B00", Key.Right, "B01")]
    [InlineData("B01", Key.Down, "B11")]
    [InlineData("B11", Key.Left, "B10")]
    [InlineData("B10", Key.Up, "B00")]
    [InlineData("B02", Key.Right, "B02")]   // nothing further right: the focus stays
    [InlineData("B12", Key.Up, "B02")]      // straight up beats the diagonal at the same height
    public void Arrows_move_the_focus_to_the_nearest_control_that_way(string from, Key key, string expected)
    {
        var ui = new UiHarness();
        var (_, buttons, _) = Grid(ui);
        ui.Engine.Focus.SetFocus(buttons[from]);
        Press(ui, key);
        Assert.Equal(expected, FocusedName(ui));
    }

    [Fact]
    public void Enter_presses_the_focused_control_and_no_one_else_sees_it()
    {
        var ui = new UiHarness();
        var (scope, buttons, pressed) = Grid(ui);
        // Sits on the same object as the scope and shows whether a key got past the focus.
        var later = ui.Root.AddComponent<KeyWatcher>();
        ui.Step();

        // Nothing focused and no default: the key is the screen's.
        Press(ui, Key.Enter);
        Assert.Empty(pressed);
        Assert.Equal(1, later.Enters);

        ui.Engine.Focus.SetFocus(buttons["B02"]);
        // KeyWatcher counts Space together with Enter, so its count staying at 1 shows that the
        // focused button used the key up.
        Press(ui, Key.Space);
        Assert.Equal(["B02"], pressed);
        Assert.Equal(1, later.Enters);

        // While the screen holds Enter (a leaned card), the focused control is not pressed.
        scope.SubmitTakenElsewhere = () => true;
        Press(ui, Key.Enter);
        Assert.Equal(["B02"], pressed);
        Assert.Equal(2, later.Enters);

        // The hook has to go first, or Enter would still belong to the screen. With no focus left,
        // the key then falls to the default control.
        scope.SubmitTakenElsewhere = null;
        ui.Engine.Focus.ClearFocus();
        scope.DefaultControl = buttons["B10"];
        Press(ui, Key.Enter);
        Assert.Equal(["B02", "B10"], pressed);
    }

    [Fact]
    public void Arrows_that_no_control_takes_go_to_the_screen_or_stay_in_the_frame()
    {
        var ui = new UiHarness();
        var (scope, buttons, _) = Grid(ui);
        scope.ArrowsMoveFocus = false;
        var moves = new List<MoveDirection>();
        // The return value says whether the screen used the arrow: true for Up keeps that key from
        // KeyWatcher, false for Right lets it through. Both calls are recorded, and the focus
        // stays on B00.
        scope.OnUnhandledMove = d =>
        {
            moves.Add(d);
            return d == MoveDirection.Up;
        };
        var later = ui.Root.AddComponent<KeyWatcher>();
        ui.Engine.Focus.SetFocus(buttons["B00"]);
        Press(ui, Key.Right);
        Press(ui, Key.Up);
        Assert.Equal([MoveDirection.Right, MoveDirection.Up], moves);
        Assert.Equal("B00", FocusedName(ui));
        // The card still leans with the arrow the screen did not use; the one it used is gone.
        Assert.Equal(1, later.Rights);
        Assert.Equal(0, later.Ups);
    }

    [Fact]
    public void A_focused_slider_takes_its_own_axis_and_lets_the_other_move_the_focus()
    {
        var ui = new UiHarness();
        Grid(ui);
        // Placed below the bottom row and in line with the middle column, so that Up leads to B11.
        var o = ui.Rect("Volume", new Vector2(0.5f, 0.5f), new Vector2(400, 40), new Vector2(0, -300));
        ui.Image(o);
        var slider = o.AddComponent<Slider>(s => s.Value = 0.5f);
        ui.Step();
        ui.Engine.Focus.SetFocus(slider);
        Press(ui, Key.Right);
        Press(ui, Key.Right);
        Press(ui, Key.Left);
        // Each arrow press moves the value by 0.1: 0.5 + 0.1 + 0.1 − 0.1 = 0.6.
        Assert.Equal(0.6f, slider.Value, 3);
        Press(ui, Key.Up);
        Assert.Equal("B11", FocusedName(ui));
        Assert.Equal(0.6f, slider.Value, 3);
    }

    [Fact]
    public void A_popup_scope_takes_over_and_the_screen_gets_its_focus_back_when_it_closes()
    {
        var ui = new UiHarness();
        var (_, buttons, pressed) = Grid(ui);
        ui.Engine.Focus.SetFocus(buttons["B11"]);
        ui.Step();

        var popup = ui.Rect("Popup", new Vector2(0.5f, 0.5f), new Vector2(600, 600), Vector2.Zero);
        popup.AddComponent<FocusScope>();
        var ok = ui.Rect("Ok", new Vector2(0.5f, 0.5f), new Vector2(200, 100), new Vector2(0, -500), popup);
        ui.Image(ok);
        ok.AddComponent<Button>().OnClick.AddListener(() => pressed.Add("Ok"));
        ui.Step();
        // The new scope starts without a focused control, although B11 had the focus on the screen
        // below.
        Assert.Null(ui.Engine.Focus.Focused);
        Press(ui, Key.Tab);
        // With a single control in the popup the second Tab wraps to Ok itself instead of leaving
        // for the grid.
        Press(ui, Key.Tab);
        Assert.Equal("Ok", FocusedName(ui));
        Press(ui, Key.Enter);
        Assert.Equal(["Ok"], pressed);

        popup.SetActive(false);
        ui.Step();
        Assert.Equal("B11", FocusedName(ui));
    }

    [Fact]
    public void A_popup_put_away_with_its_canvas_is_no_longer_in_charge_and_one_shown_again_is_on_top()
    {
        var ui = new UiHarness();
        var (screen, _, _) = Grid(ui);
        // Gives each popup a scope and a canvas on one object. The tests below turn off only the
        // canvas, so the object and its scope stay active and the focus has to notice the hidden
        // canvas.
        Canvas Popup(string name)
        {
            var o = ui.Rect(name, new Vector2(0.5f, 0.5f), new Vector2(600, 600), Vector2.Zero);
            o.AddComponent<FocusScope>();
            return o.AddComponent<Canvas>();
        }
        var first = Popup("First");
        var second = Popup("Second");
        ui.Step();
        Assert.Equal("Second", ui.Engine.Focus.Top?.SceneObject.Name);
        second.Enabled = false;
        ui.Step();
        Assert.Equal("First", ui.Engine.Focus.Top?.SceneObject.Name);
        first.Enabled = false;
        ui.Step();
        Assert.Equal(screen, ui.Engine.Focus.Top);
        // The older popup shown again is the one on top now.
        second.Enabled = true;
        // A frame between the two makes Second come back before First. First then ends on top
        // although it was created earlier, so the order of showing decides.
        ui.Step();
        first.Enabled = true;
        ui.Step();
        Assert.Equal("First", ui.Engine.Focus.Top?.SceneObject.Name);
    }

    [Fact]
    public void A_press_of_the_pointer_drops_the_focus_and_the_ring_shows_only_while_highlighted()
    {
        var ui = new UiHarness();
        var (_, buttons, _) = Grid(ui);
        ui.Engine.Focus.SetFocus(buttons["B00"]);
        ui.Step();
        // The ring is drawn as four quads while the focused control is highlighted.
        Assert.Equal(4, ui.Drawn("FocusRing").Count);
        ui.Click(new Vector2(540, 200));
        Assert.Null(ui.Engine.Focus.Focused);
        Assert.Empty(ui.Drawn("FocusRing"));
    }

    [Fact]
    public void The_pad_stands_for_the_keys_on_the_press_only()
    {
        var ui = new UiHarness();
        var (_, _, pressed) = Grid(ui);
        var input = ui.Engine.Input;
        void Pad(PadButtons held)
        {
            // Feeds the buttons held in this frame, not presses; a press is a button that was not
            // held in the frame before.
            input.FeedPad(new GamepadState(true, held, Vector2.Zero));
            ui.Step();
        }

        // With nothing focused yet, the first direction only brings the focus to the first control
        // instead of moving on from it.
        Pad(PadButtons.DPadRight);
        Assert.Equal("B00", FocusedName(ui));
        // Held, it does not repeat.
        Pad(PadButtons.DPadRight);
        Assert.Equal("B00", FocusedName(ui));
        // Letting go for a frame makes the next DPadRight a new press.
        Pad(PadButtons.None);
        Pad(PadButtons.DPadRight);
        Assert.Equal("B01", FocusedName(ui));
        // A is new while DPadRight is still held, so B01 is pressed and the focus does not move
        // on.
        Pad(PadButtons.A | PadButtons.DPadRight);
        Assert.Equal(["B01"], pressed);
        Assert.Equal(InputDevice.Gamepad, input.LastDevice);

        Pad(PadButtons.B);
        Assert.True(input.BackPressed);
        // One key is enough to make the keyboard the last device again.
        Press(ui, Key.Tab);
        Assert.Equal(InputDevice.Keyboard, input.LastDevice);
    }

    [Fact]
    public void The_wheel_scrolls_the_list_under_the_pointer_and_pages_the_screen_elsewhere()
    {
        var ui = new UiHarness();
        var (_, content) = ScrollViewTests.MakeList(ui, 10);
        var scope = ui.Root.AddComponent<FocusScope>();
        var pages = new List<int>();
        scope.OnPage.AddListener(pages.Add);
        ui.Step();
        // Hover takes viewport coordinates, so both canvas points are converted. The first lies
        // over the list, the second below it on the screen.
        var over = CanvasFit.Of(ui.Engine).CanvasToViewport(new Vector2(540, 960));
        var beside = CanvasFit.Of(ui.Engine).CanvasToViewport(new Vector2(540, 1700));
        void Wheel(Vector2 at, float notches)
        {
            ui.Engine.Input.Feed(new InputSnapshot { Hover = at, Wheel = new Vector2(0, notches) });
            ui.Step();
        }

        // Towards the player scrolls down the list, never past its end (600 units hidden).
        Wheel(over, -2f);
        // Two notches scroll 240 units, 120 for each.
        Assert.Equal(240f, content.AnchoredPosition.Y, 1);
        // Five more notches would reach 240 + 600 = 840, and the list stops at 600.
        for (var i = 0; i < 5; i++)
            Wheel(over, -1f);
        Assert.Equal(600f, content.AnchoredPosition.Y, 1);
        Assert.Empty(pages);

        // Outside the list a touchpad's small moves add up to whole pages.
        Wheel(beside, -0.5f);
        Assert.Empty(pages);
        // The two halves add up to one notch towards the player, which is page 1; the full notch
        // the other way is page -1. The list keeps its place meanwhile.
        Wheel(beside, -0.5f);
        Wheel(beside, 1f);
        Assert.Equal([1, -1], pages);
        Assert.Equal(600f, content.AnchoredPosition.Y, 1);
    }

    [Fact]
    public void Page_keys_scroll_the_list_of_a_scope_that_does_nothing_else_with_them()
    {
        var ui = new UiHarness();
        var (_, content) = ScrollViewTests.MakeList(ui, 10);
        ui.Root.AddComponent<FocusScope>();
        ui.Step();
        var seen = new List<float>();
        // The second PageDown would reach 800 and is held at 600; PageUp then takes off a full
        // view, 600 − 400 = 200.
        foreach (var key in new[] { Key.PageDown, Key.PageDown, Key.PageUp })
        {
            Press(ui, key);
            seen.Add(content.AnchoredPosition.Y);
        }
        // A view is 400 high and 600 are hidden below it.
        Assert.Equal([400f, 600f, 200f], seen);
    }

    [Fact]
    public void Focus_on_a_row_scrolled_out_of_view_brings_it_in()
    {
        var ui = new UiHarness();
        var (_, content) = ScrollViewTests.MakeList(ui, 10);
        // The rows come without a control, so each gets a Button to be able to take the focus.
        var rows = content.SceneObject.ChildrenList.Select(r => r.AddComponent<Button>()).ToList();
        ui.Root.AddComponent<FocusScope>();
        ui.Step();
        ui.Engine.Focus.SetFocus(rows[7]);
        ui.Step();
        // Row 7 spans 700..800 below the top: its lower edge now meets the view's.
        Assert.Equal(400f, content.AnchoredPosition.Y, 1);
        // Row 6 spans 600..700 and the view now shows 400..800, so the focus moves without any
        // scrolling.
        Press(ui, Key.Up);
        Assert.Equal(rows[6], ui.Engine.Focus.Focused);
        Assert.Equal(400f, content.AnchoredPosition.Y, 1);
    }

    /// <summary>Reads the keys in its update, after the focus had its turn, as a screen does.</summary>
    private sealed class KeyWatcher : Component
    {
        /// <summary>
        /// Enter and Space share this counter, and both in the same frame add just one.
        /// </summary>
        public int Enters;
        public int Rights;
        public int Ups;

        protected override void Update()
        {
            // A key the focus has used up no longer reads as down here, which is what lets the
            // counters tell taken keys from those left over.
            var input = Engine.Input;
            if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space))
                Enters++;
            if (input.GetKeyDown(Key.Right))
                Rights++;
            if (input.GetKeyDown(Key.Up))
                Ups++;
        }
    }
}
