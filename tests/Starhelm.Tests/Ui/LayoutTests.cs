using System.Numerics;
using Starhelm.Engine.Ui;

namespace Starhelm.Tests.Ui;

public sealed class LayoutTests
{
    // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta → world min and size on the 1080×1920 canvas.
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, Vector2, Vector2> Placements => new()
    {
        // Centred fixed size.
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(200, 100), new(440, 910), new(200, 100) },
        // Top-left corner, pivot at its own top-left, pushed in by 20 and down by 30.
        { new(0, 1), new(0, 1), new(0, 1), new(20, -30), new(300, 200), new(20, 1690), new(300, 200) },
        // Bottom-right, pivot at the centre: the rect straddles the corner.
        { new(1, 0), new(1, 0), new(0.5f, 0.5f), Vector2.Zero, new(100, 100), new(1030, -50), new(100, 100) },
        // Stretched over the width, 40 shorter, fixed height at the top.
        { new(0, 1), new(1, 1), new(0.5f, 1), new(0, -10), new(-40, 120), new(20, 1790), new(1040, 120) },
        // Stretched both ways with the pivot off centre: the anchored position moves the pivot only.
        { new(0.25f, 0.25f), new(0.75f, 0.75f), new(0, 0), new(10, 10), Vector2.Zero, new(280, 490), new(540, 960) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Anchors_and_pivot_place_the_rect(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 sizeDelta, Vector2 min, Vector2 size)
    {
        var ui = new UiHarness();
        var o = ui.Rect("R", Vector2.Zero, Vector2.Zero, Vector2.Zero);
        var rt = (RectTransform)o.Transform;
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.Pivot = pivot;
        rt.AnchoredPosition = position;
        rt.SizeDelta = sizeDelta;
        ui.Engine.DoLayout();

        var bounds = rt.WorldBounds();
        Assert.Equal(min.X, bounds.Min.X, 3);
        Assert.Equal(min.Y, bounds.Min.Y, 3);
        Assert.Equal(size.X, bounds.Size.X, 3);
        Assert.Equal(size.Y, bounds.Size.Y, 3);
    }

    [Fact]
    public void Children_follow_their_parent_through_scale_and_rotation()
    {
        var ui = new UiHarness();
        var parent = ui.Rect("Parent", new Vector2(0.5f, 0.5f), new Vector2(400, 400), Vector2.Zero);
        parent.Transform.RotationZ = 90;
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        var child = ui.Rect("Child", new Vector2(1, 0.5f), new Vector2(20, 20), Vector2.Zero, parent, new Vector2(0.5f, 0.5f));
        ui.Engine.DoLayout();

        // The child sits on the parent's right edge: 200 right of centre, doubled, then turned a quarter up.
        var centre = ((RectTransform)child.Transform).WorldBounds().Center;
        Assert.Equal(540, centre.X, 2);
        Assert.Equal(960 + 400, centre.Y, 2);
        Assert.True(((RectTransform)child.Transform).Contains(new Vector2(540 + 15, 1360)));
        Assert.False(((RectTransform)child.Transform).Contains(new Vector2(540 + 30, 1360)));
    }

    [Fact]
    public void A_card_turned_past_a_quarter_shows_its_back()
    {
        var ui = new UiHarness();
        var card = ui.Rect("Card", new Vector2(0.5f, 0.5f), new Vector2(200, 300), Vector2.Zero);
        var front = ui.Image(ui.Rect("Front", new Vector2(0.5f, 0.5f), new Vector2(200, 300), Vector2.Zero, card));
        front.Face = FaceVisibility.FrontOnly;
        front.SceneObject.Name = "Front";
        var back = ui.Image(ui.Rect("Back", new Vector2(0.5f, 0.5f), new Vector2(200, 300), Vector2.Zero, card));
        back.Face = FaceVisibility.BackOnly;

        card.Transform.RotationY = 60;
        ui.Step();
        var shown = Assert.Single(ui.Drawn("Front"));
        Assert.Empty(ui.Drawn("Back"));
        // Seen at 60° the card is half as wide.
        Assert.Equal(100, new Vector2(shown.Matrix.M11, shown.Matrix.M12).Length(), 2);

        card.Transform.RotationY = 180;
        ui.Step();
        Assert.Empty(ui.Drawn("Front"));
        Assert.True(Assert.Single(ui.Drawn("Back")).FlipX);
    }

    [Fact]
    public void The_camera_offset_reaches_the_draw_list_and_is_gone_with_the_camera()
    {
        var ui = new UiHarness();
        var cameraObject = new global::Starhelm.Engine.Scenes.SceneObject("Camera", ui.Engine.ActiveScene);
        var camera = cameraObject.AddComponent<global::Starhelm.Engine.Rendering.Camera>();
        camera.Position = new Vector3(12, -5, 0);
        ui.Step();
        Assert.Equal(new Vector2(12, -5), ui.Engine.DrawList.CameraOffset);
        cameraObject.SetActive(false);
        ui.Step();
        Assert.Equal(Vector2.Zero, ui.Engine.DrawList.CameraOffset);
    }

    // screen → scale, offset (pixels, top-left) of the letterboxed canvas.
    [Theory]
    [InlineData(540, 960, 0.5f, 0, 0)]
    [InlineData(1080, 1920, 1f, 0, 0)]
    [InlineData(1280, 720, 0.375f, 437.5f, 0)]
    [InlineData(1125, 2436, 1.0416667f, 0, 218)]
    public void The_canvas_is_letterboxed_into_any_window(float width, float height, float scale, float offsetX, float offsetY)
    {
        var fit = CanvasFit.Letterbox(new Vector2(width, height), new Vector2(1080, 1920));
        Assert.Equal(scale, fit.Scale, 4);
        Assert.Equal(offsetX, fit.Offset.X, 2);
        Assert.Equal(offsetY, fit.Offset.Y, 2);

        // The canvas corners land on the inside of the bars; y turns over.
        var bottomLeft = fit.CanvasToScreen(Vector2.Zero);
        Assert.Equal(offsetX, bottomLeft.X, 2);
        Assert.Equal(height - offsetY, bottomLeft.Y, 2);
        // A touch in the middle of the window is the middle of the canvas, whatever the bars.
        var centre = fit.ViewportToCanvas(new Vector2(0.5f, 0.5f));
        Assert.Equal(540, centre.X, 2);
        Assert.Equal(960, centre.Y, 2);
        var there = new Vector2(123, 1700);
        var back = fit.ViewportToCanvas(fit.CanvasToViewport(there));
        Assert.Equal(there.X, back.X, 2);
        Assert.Equal(there.Y, back.Y, 2);
    }
}
