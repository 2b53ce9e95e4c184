/*
 * Draws one sliced image through the UI harness and checks the quads that come out: their count,
 * sizes and texture coordinates. Each test passes Draw a rect size and measures the returned
 * commands, covering a roomy rect, one narrower than its side borders, and a zero border.
 */
using System.Numerics;
using Starhelm.Engine.Rendering;
using Starhelm.Engine.Ui;
using Starhelm.Tests.Ui;

namespace Starhelm.Tests.Popups;

/// <summary>Panels and buttons are sliced pictures: corners keep their size, the rest stretches.</summary>
public sealed class PanelSlicingTests
{
    private static List<DrawCommand> Draw(Vector2 size, float border = 96f)
    {
        var ui = new UiHarness();
        var panel = ui.Rect("Panel", new Vector2(0.5f, 0.5f), size, Vector2.Zero);
        panel.AddComponent<Image>(i =>
        {
            i.Sprite = new Sprite("UI/Popups/PopupPanel", "", 900, 1200);
            i.Type = ImageType.Sliced;
            i.Border = new Vector4(border);
        });
        ui.Step();
        return ui.Drawn("Panel");
    }

    /// <summary>
    /// Transforms the unit axes and subtracts the transformed origin, so position drops out; this
    /// measures unrotated quads only.
    /// </summary>
    private static Vector2 SizeOf(DrawCommand c) =>
        new(Vector2.Transform(Vector2.UnitX, c.Matrix).X - Vector2.Transform(Vector2.Zero, c.Matrix).X,
            Vector2.Transform(Vector2.UnitY, c.Matrix).Y - Vector2.Transform(Vector2.Zero, c.Matrix).Y);

    [Fact]
    public void A_tall_panel_keeps_its_corners_and_stretches_its_middle()
    {
        var quads = Draw(new Vector2(900, 600));
        Assert.Equal(9, quads.Count);
        Assert.Equal(new Vector2(96, 96), SizeOf(quads[0]));
        // The middle gets what the borders leave: 900 - 2 * 96 = 708 wide and 600 - 2 * 96 = 408
        // high.
        Assert.Equal(new Vector2(708, 408), SizeOf(quads[4]));
        var centre = quads[4].Uv;
        Assert.Equal(96f / 900f, centre.X, 5);
        Assert.Equal(96f / 1200f, centre.Y, 5);
        Assert.Equal(1f - 96f / 900f, centre.Z, 5);
        Assert.Equal(1f - 96f / 1200f, centre.W, 5);
    }

    [Fact]
    public void A_rect_smaller_than_its_borders_shrinks_them_and_drops_the_empty_middle()
    {
        // Two side borders need 192 but the width is 96, so each shrinks to 48 and the middle
        // column vanishes, leaving 3 rows of 2.
        var quads = Draw(new Vector2(96, 600));
        Assert.Equal(6, quads.Count);
        Assert.All(quads, q => Assert.Equal(48f, SizeOf(q).X, 3));
    }

    [Fact]
    public void Without_a_border_the_picture_is_drawn_whole()
    {
        var quads = Draw(new Vector2(900, 600), border: 0f);
        Assert.Single(quads);
    }
}
