/*
 * Runs the engine through UiHarness to check how images, content groups, canvases and grids end up
 * as draw commands and rects. Each test builds a small tree on a 1080×1920 canvas whose y axis
 * points up, then calls Step before it reads anything, because layout and the draw list come out
 * of that call. A test that changes a property steps again before it looks at the list. A quad's
 * matrix maps the unit square onto the canvas, so transforming (0, 0) and (1, 1) gives its
 * lower-left and upper-right corners.
 */
using System.Numerics;
using Starhelm.Engine.Rendering;
using Starhelm.Engine.Ui;

namespace Starhelm.Tests.Ui;

public sealed class ImageAndGroupTests
{
    /// <summary>
    /// Centres a 200×100 image, so the whole rect runs from (440, 910) to (640, 1010); the linear
    /// cases are cuts of that rect. The Step before returning lets callers read the quads at once.
    /// </summary>
    private static (UiHarness Ui, Image Image) Filled(FillMethod method, int origin, float amount)
    {
        var ui = new UiHarness();
        var o = ui.Rect("Img", new Vector2(0.5f, 0.5f), new Vector2(200, 100), Vector2.Zero);
        var image = o.AddComponent<Image>(i =>
        {
            i.Type = ImageType.Filled;
            i.FillMethod = method;
            i.FillOrigin = origin;
            i.FillAmount = amount;
        });
        ui.Step();
        return (ui, image);
    }

    // method, origin, amount → quad min x, min y, width, height (canvas) and picture part x0, y0, x1, y1.
    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0.25f, 440, 910, 50, 100, 0, 0, 0.25f, 1)]
    [InlineData(FillMethod.Horizontal, 1, 0.25f, 590, 910, 50, 100, 0.75f, 0, 1, 1)]
    [InlineData(FillMethod.Vertical, 0, 0.6f, 440, 910, 200, 60, 0, 0, 1, 0.6f)]
    [InlineData(FillMethod.Vertical, 1, 0.6f, 440, 950, 200, 60, 0, 0.4f, 1, 1)]
    public void Linear_fills_show_a_slice_from_their_origin(FillMethod method, int origin, float amount,
        float x, float y, float w, float h, float u0, float v0, float u1, float v1)
    {
        // Position and picture part are cut together, so the picture is cropped and not squeezed.
        // With Horizontal, origin 1 and 0.25, the slice is 200 × 0.25 = 50 wide, starts at 640 -
        // 50 = 590 and shows u from 0.75 to 1.
        var (ui, _) = Filled(method, origin, amount);
        var quad = Assert.Single(ui.Drawn("Img"));
        var min = Vector2.Transform(Vector2.Zero, quad.Matrix);
        var max = Vector2.Transform(Vector2.One, quad.Matrix);
        AssertNear(new Vector4(x, y, w, h), new Vector4(min.X, min.Y, max.X - min.X, max.Y - min.Y));
        AssertNear(new Vector4(u0, v0, u1, v1), quad.Uv);
    }

    /// <summary>
    /// The distance is taken over all four components at once, so their combined error must stay
    /// below 0.001, which leaves room for float rounding.
    /// </summary>
    private static void AssertNear(Vector4 expected, Vector4 actual)
    {
        Assert.True(Vector4.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void A_radial_fill_is_passed_to_the_renderer_and_an_empty_fill_draws_nothing()
    {
        // A radial fill is no smaller rectangle, so method, amount and origin must travel on the
        // single quad unchanged.
        var (ui, image) = Filled(FillMethod.Radial360, 2, 0.3f);
        var quad = Assert.Single(ui.Drawn("Img"));
        Assert.Equal(FillMethod.Radial360, quad.FillMethod);
        Assert.Equal(0.3f, quad.Fill);
        Assert.Equal(2, quad.FillOrigin);
        // The setter clamps at once: -2 reads back as 0 before any Step. The next Step then emits
        // no quad at all, not one of zero size.
        image.FillAmount = -2f;
        Assert.Equal(0f, image.FillAmount);
        ui.Step();
        Assert.Empty(ui.Drawn("Img"));
    }

    [Fact]
    public void Preserve_aspect_fits_the_picture_inside_the_rect()
    {
        var ui = new UiHarness();
        var o = ui.Rect("Img", new Vector2(0.5f, 0.5f), new Vector2(400, 100), Vector2.Zero);
        o.AddComponent<Image>(i =>
        {
            // The 50×50 picture grows by the smaller of 400 / 50 and 100 / 50, so it becomes
            // 100×100. It stays centred in the rect, which puts its left edge at 540 - 50 = 490.
            i.Sprite = new Sprite("Square", "", 50, 50);
            i.PreserveAspect = true;
        });
        ui.Step();
        var quad = Assert.Single(ui.Drawn("Img"));
        Assert.Equal(new Vector2(100, 100), Vector2.Transform(Vector2.One, quad.Matrix) - Vector2.Transform(Vector2.Zero, quad.Matrix));
        Assert.Equal(490, Vector2.Transform(Vector2.Zero, quad.Matrix).X, 3);
    }

    [Fact]
    public void Group_opacities_multiply_down_the_tree_and_a_popup_backdrop_blurs_first()
    {
        var ui = new UiHarness();
        var outer = ui.Rect("Outer", new Vector2(0.5f, 0.5f), new Vector2(500, 500), Vector2.Zero);
        outer.AddComponent<ContentGroup>(g => g.Alpha = 0.5f);
        var inner = ui.Rect("Inner", new Vector2(0.5f, 0.5f), new Vector2(400, 400), Vector2.Zero, outer);
        inner.AddComponent<ContentGroup>(g => g.Alpha = 0.5f);
        var img = inner.AddComponent<Image>(i => i.Color = new Color(1, 1, 1, 0.8f));
        var material = new Material();
        material.SetFloat(Material.BlurRadius, 6f);
        img.Material = material;
        ui.Step();

        var drawn = ui.Engine.DrawList.Commands.ToArray();
        // The blur must precede the image that asked for it, since it can only work on what has
        // been drawn before it.
        Assert.Equal(DrawKind.Blur, drawn[0].Kind);
        Assert.Equal(6f, drawn[0].BlurRadius);
        // Both groups and the image's own colour count: 0.5 × 0.5 × 0.8 = 0.2.
        Assert.Equal(0.2f, Assert.Single(ui.Drawn("Inner")).Color.A, 4);

        // A zero anywhere up the tree makes the product zero, and the image then leaves the draw
        // list altogether.
        outer.GetComponent<ContentGroup>()!.Alpha = 0f;
        ui.Step();
        Assert.Empty(ui.Drawn("Inner"));
    }

    [Fact]
    public void A_disabled_canvas_hides_and_unhooks_its_tree_while_its_components_keep_running()
    {
        var ui = new UiHarness();
        var popup = ui.Rect("Popup", new Vector2(0.5f, 0.5f), new Vector2(500, 500), Vector2.Zero);
        var canvas = popup.AddComponent<Canvas>();
        var inner = ui.Rect("Inner", new Vector2(0.5f, 0.5f), new Vector2(400, 400), Vector2.Zero, popup);
        // Ignoring parent groups frees the object from their opacity and blocking, but must not
        // free it from a disabled canvas above it.
        inner.AddComponent<ContentGroup>(g => g.IgnoreParentGroups = true);
        ui.Image(inner);
        var clicks = 0;
        inner.AddComponent<Button>().OnClick.AddListener(() => clicks++);
        ui.Step();
        ui.Click(new Vector2(540, 960));
        Assert.Equal(1, clicks);

        canvas.Enabled = false;
        ui.Step();
        Assert.Empty(ui.Drawn("Inner"));
        ui.Click(new Vector2(540, 960));
        Assert.Equal(1, clicks);
        // Only the Canvas component was switched off. The objects below stay active, so the button
        // still counts as enabled although it is neither drawn nor clickable.
        Assert.True(inner.GetComponent<Button>()!.IsActiveAndEnabled);
    }

    [Fact]
    public void A_grid_places_cells_row_by_row_and_fits_its_content()
    {
        var ui = new UiHarness();
        // Anchor and pivot both sit at the top left, so the top edge stays at y = 1920 while the
        // fitted height grows downwards from the initial 10.
        var o = ui.Rect("Grid", new Vector2(0, 1), new Vector2(500, 10), Vector2.Zero, pivot: new Vector2(0, 1));
        o.AddComponent<GridLayout>(g =>
        {
            g.CellSize = new Vector2(100, 50);
            g.Spacing = new Vector2(10, 20);
            // As the positions below show, X is the left padding and W the top one.
            g.Padding = new Vector4(5, 0, 0, 7);
            g.FitContent = true;
        });
        for (var i = 0; i < 10; i++)
            new global::Starhelm.Engine.Scenes.SceneObject("C" + i, o, rectTransform: true);
        ui.Step();

        // Flexible columns: (500 - 5 + 10) / 110 = 4 per row, three rows.
        var grid = (RectTransform)o.Transform;
        // Padding, three rows and the two gaps between them add up to 197; no gap follows the last
        // row.
        Assert.Equal(7 + 3 * 50 + 2 * 20, grid.Size.Y, 3);
        Vector2 MinOf(int i) => ((RectTransform)o.Children[i].Transform).WorldBounds().Min;
        Assert.Equal(new Vector2(5, 1920 - 7 - 50), MinOf(0));
        Assert.Equal(new Vector2(5 + 3 * 110, 1920 - 7 - 50), MinOf(3));
        // Index 5 is the second cell of the second row: one column step of 100 + 10 to the right
        // and one row step of 50 + 20 down.
        Assert.Equal(new Vector2(5 + 110, 1920 - 7 - 70 - 50), MinOf(5));
    }
}
