/*
 * Checks dragging, gliding, end behaviour and normalized position of a vertical ScrollView.
 * MakeList builds the view, its mask and a one-column grid whose fitted height sets how far the
 * list can scroll; the pointer tests use it too. With ten rows the content is 1000 high in a view
 * of 400, so the content's anchored Y runs from 0 at the top of the list to 600 at its end. The
 * normalized position runs the other way, from 1 to 0.
 */
using System.Numerics;
using Starhelm.Engine.Ui;

namespace Starhelm.Tests.Ui;

public sealed class ScrollViewTests
{
    /// <summary>A 400×400 vertical scroll view in the middle of the canvas over a list of 400×100 rows.</summary>
    internal static (ScrollView Scroll, RectTransform Content) MakeList(UiHarness ui, int rows, MovementType movement = MovementType.Elastic)
    {
        var view = ui.Rect("Scroll", new Vector2(0.5f, 0.5f), new Vector2(400, 400), Vector2.Zero);
        ui.Image(view);
        view.AddComponent<RectMask>();
        var content = new global::Starhelm.Engine.Scenes.SceneObject("Content", view, rectTransform: true);
        var rc = (RectTransform)content.Transform;
        // Content is pinned to the view's top edge by anchors and pivot. It therefore grows
        // downwards, and a positive anchored Y pushes it up to reveal later rows.
        rc.AnchorMin = new Vector2(0, 1);
        rc.AnchorMax = new Vector2(1, 1);
        rc.Pivot = new Vector2(0.5f, 1);
        rc.SizeDelta = Vector2.Zero;
        content.AddComponent<GridLayout>(g =>
        {
            g.CellSize = new Vector2(400, 100);
            // A single column makes the fitted height simply rows × 100.
            g.Constraint = GridConstraint.FixedColumnCount;
            g.ConstraintCount = 1;
            g.FitContent = true;
        });
        for (var i = 0; i < rows; i++)
            ui.Image(new global::Starhelm.Engine.Scenes.SceneObject("Row" + i, content, rectTransform: true));
        var scroll = view.AddComponent<ScrollView>(s =>
        {
            s.Content = rc;
            s.Horizontal = false;
            s.MovementType = movement;
        });
        // Stepping here means that callers receive content the grid has already sized; its height
        // is zero until then.
        ui.Step(2);
        return (scroll, rc);
    }

    private static readonly Vector2 Centre = new(540, 960);

    [Fact]
    public void The_content_follows_the_finger_and_the_grid_sizes_it()
    {
        var ui = new UiHarness();
        var (scroll, content) = MakeList(ui, 10);
        Assert.Equal(1000, content.Size.Y, 2);
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);

        ui.Down(Centre);
        // The 37 units sideways must have no effect, as horizontal scrolling is off. The five
        // moves end 150 up, and the content must have moved by all of it, with nothing lost to the
        // drag threshold.
        for (var i = 1; i <= 5; i++)
            ui.MoveTo(Centre + new Vector2(37, 30 * i));
        Assert.Equal(150, content.AnchoredPosition.Y, 2);
        Assert.Equal(0, content.AnchoredPosition.X, 2);
        Assert.True(scroll.IsDragging);
        ui.Up(Centre + new Vector2(0, 150));
        Assert.False(scroll.IsDragging);
    }

    [Fact]
    public void After_a_flick_the_content_glides_and_slows_by_the_deceleration_rate()
    {
        var ui = new UiHarness();
        // Forty rows leave 4000 - 400 = 3600 units to scroll, so that the glide is not cut short
        // by the end of the list.
        var (scroll, content) = MakeList(ui, 40);
        ui.Drag(Centre, Centre + new Vector2(0, 200), steps: 5);
        var v0 = scroll.Velocity.Y;
        // 40 units a frame for five frames: about 2400 per second, smoothed while dragging.
        Assert.InRange(v0, 1000, 2600);
        var released = content.AnchoredPosition.Y;

        ui.Step(60);
        Assert.True(content.AnchoredPosition.Y > released + 200);
        // Sixty frames make one second, and the deceleration rate is the share of speed left after
        // a second. The tolerance is 3% of the starting speed.
        Assert.Equal(v0 * scroll.DecelerationRate, scroll.Velocity.Y, v0 * 0.03);

        ui.Step(600);
        // The speed must reach exactly zero and not just shrink for ever; the ten extra steps
        // confirm that the content is at rest.
        Assert.Equal(Vector2.Zero, scroll.Velocity);
        var rest = content.AnchoredPosition.Y;
        ui.Step(10);
        Assert.Equal(rest, content.AnchoredPosition.Y);
    }

    [Fact]
    public void Elastic_ends_stretch_less_than_the_pull_and_spring_back()
    {
        var ui = new UiHarness();
        var (scroll, content) = MakeList(ui, 10);
        ui.Down(Centre);
        for (var i = 1; i <= 4; i++)
            ui.MoveTo(Centre - new Vector2(0, 50 * i));
        var stretched = content.AnchoredPosition.Y;
        // The finger went 200 down from the top of the list. The content has to follow past its
        // end, hence below -20, yet by less than the full pull.
        Assert.InRange(stretched, -199, -20);
        ui.Up(Centre - new Vector2(0, 200));

        // The spring works over frames after the release, so it gets 90 of them, and half a unit
        // of remainder is accepted.
        ui.Step(90);
        Assert.Equal(0, content.AnchoredPosition.Y, 0.5);
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 2);
    }

    [Fact]
    public void Clamped_ends_never_move_past_the_content()
    {
        var ui = new UiHarness();
        var (scroll, content) = MakeList(ui, 10, MovementType.Clamped);
        ui.Drag(Centre, Centre - new Vector2(0, 300));
        Assert.Equal(0, content.AnchoredPosition.Y, 3);

        // A hard flick towards the other end stops exactly at it.
        ui.Drag(Centre, Centre + new Vector2(0, 900), steps: 3);
        ui.Step(200);
        // The 900-unit drag exceeds the range of 1000 - 400 = 600, so the content has to stop at
        // 600 and drop its remaining speed.
        Assert.Equal(600, content.AnchoredPosition.Y, 2);
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 3);
        Assert.Equal(Vector2.Zero, scroll.Velocity);
    }

    [Fact]
    public void The_normalized_position_reads_and_moves_the_content_and_reports_changes()
    {
        var ui = new UiHarness();
        var (scroll, content) = MakeList(ui, 10);
        var reported = new List<float>();
        scroll.OnValueChanged.AddListener(p => reported.Add(p.Y));

        scroll.VerticalNormalizedPosition = 0.5f;
        // The setter moves the content immediately: half of the 600-unit range is 300. The
        // listener is checked only after a Step.
        Assert.Equal(300, content.AnchoredPosition.Y, 2);
        ui.Step();
        Assert.Equal(0.5f, Assert.Single(reported), 3);
        scroll.VerticalNormalizedPosition = 0f;
        Assert.Equal(600, content.AnchoredPosition.Y, 2);
        ui.Step(3);
        // Three more steps after the second change add just one report, so frames without movement
        // stay silent.
        Assert.Equal(2, reported.Count);

        // A list shorter than its view has nothing to scroll.
        var short_ = new UiHarness();
        // Two rows are 200 high in a view of 400. The drag may stretch the list for a moment, but
        // it has to settle back at 0 with no speed left.
        var (s2, c2) = MakeList(short_, 2);
        short_.Drag(Centre, Centre + new Vector2(0, 100));
        short_.Step(120);
        Assert.Equal(0, c2.AnchoredPosition.Y, 0.5);
        Assert.Equal(Vector2.Zero, s2.Velocity);
    }
}
