/*
 * Checks the helpers that create children from an anchor, pivot and margins, and the one that sets
 * anchors afterwards. Each test puts a 400×200 parent at (100, 300), so its upper-right corner is
 * at (500, 500), and compares the child's world bounds with values worked out from those corners.
 * DoLayout is enough here, as nothing drawn is inspected.
 */
using System.Numerics;
using Starhelm.Engine.Ui;

namespace Starhelm.Tests.Ui;

public sealed class RectTransformLayoutTests
{
    // Inside a 400×200 parent whose lower-left corner sits at (100, 300) on the canvas.
    public static TheoryData<Vector2, Vector2?, Vector2> Placements => new()
    {
        // Without a pivot the anchor is the pivot: a top-right child hangs inside the corner...
        { new(1, 1), null, new(440, 440) },
        // ...while a pivot at its centre makes it straddle the corner.
        { new(1, 1), new(0.5f, 0.5f), new(480, 480) },
        { new(0, 0), null, new(110, 310) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void A_placed_child_hangs_from_its_anchor_by_its_pivot(Vector2 anchor, Vector2? pivot, Vector2 min)
    {
        var ui = new UiHarness();
        var parent = ui.Root.AddPlacedChild("Parent", Vector2.Zero, new Vector2(400, 200), new Vector2(100, 300));
        // The offset points into the parent from either corner. At the top right the child's own
        // corner lands on 500 - 20 = 480, and its minimum is 480 - 40 = 440.
        var offset = anchor.X == 0 ? new Vector2(10, 10) : new Vector2(-20, -20);
        // An explicit pivot goes with a zero offset, so a centred pivot lands right on (500, 500)
        // and the minimum is 500 - 20 = 480.
        var child = parent.AddPlacedChild("Child", anchor, new Vector2(40, 40), pivot == null ? offset : Vector2.Zero, pivot);
        ui.Engine.DoLayout();

        var bounds = child.RectTransform().WorldBounds();
        Assert.Equal(min, bounds.Min);
        Assert.Equal(new Vector2(40, 40), bounds.Size);
    }

    [Fact]
    public void A_stretched_child_fills_its_parent_inside_its_margins_and_anchors_can_be_set_apart()
    {
        var ui = new UiHarness();
        var parent = ui.Root.AddPlacedChild("Parent", Vector2.Zero, new Vector2(400, 200), new Vector2(100, 300));
        // The margins leave 400 - 10 - 30 = 360 by 200 - 20 - 40 = 140, starting at (110, 320).
        var child = parent.AddStretchedChild("Child", left: 10, bottom: 20, right: 30, top: 40);
        var band = parent.AddStretchedChild("Band");
        band.RectTransform().SetAnchors(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1));
        // SizeDelta adds to the span between the anchors. That span is the full width across and
        // zero in height, so 0 keeps 400 and 50 becomes the whole height, hanging down from y =
        // 500 to 450.
        band.RectTransform().SizeDelta = new Vector2(0, 50);
        ui.Engine.DoLayout();

        var bounds = child.RectTransform().WorldBounds();
        Assert.Equal(new Vector2(110, 320), bounds.Min);
        Assert.Equal(new Vector2(360, 140), bounds.Size);
        var top = band.RectTransform().WorldBounds();
        Assert.Equal(new Vector2(100, 450), top.Min);
        Assert.Equal(new Vector2(400, 50), top.Size);
    }
}
