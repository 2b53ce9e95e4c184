/*
 * Drives a slider through simulated touches and checks its value, the rects it moves and the
 * changes it reports. MakeSlider builds a 400 by 40 slider in the middle of the harness canvas, so
 * it spans x 340 to 740 around y 960, and the pointer positions in the tests rest on those
 * numbers. Each touch steps the engine one frame, so asserts can follow directly.
 */
using System.Numerics;
using Starhelm.Engine.Rendering;
using Starhelm.Engine.Ui;

namespace Starhelm.Tests.Ui;

public sealed class SliderTests
{
    private static (Slider Slider, RectTransform Fill, RectTransform Handle) MakeSlider(UiHarness ui, SliderDirection direction = SliderDirection.LeftToRight)
    {
        var o = ui.Rect("Slider", new Vector2(0.5f, 0.5f), new Vector2(400, 40), Vector2.Zero);
        ui.Image(o);
        var fill = ui.Rect("Fill", Vector2.Zero, Vector2.Zero, Vector2.Zero, o);
        var handle = ui.Rect("Handle", Vector2.Zero, new Vector2(20, 0), Vector2.Zero, o);
        // The rects and direction are set in the callback, before the frame below runs, so the
        // first layout already uses them.
        var slider = o.AddComponent<Slider>(s =>
        {
            s.FillRect = (RectTransform)fill.Transform;
            s.HandleRect = (RectTransform)handle.Transform;
            s.Direction = direction;
        });
        ui.Step();
        return (slider, (RectTransform)fill.Transform, (RectTransform)handle.Transform);
    }

    /// <summary>
    /// The value is the distance from the start edge over the length: (440 − 340) / 400 = 0.25, or
    /// 0.75 counted from the right.
    /// </summary>
    [Theory]
    [InlineData(SliderDirection.LeftToRight, 440, 0.25f)]   // a quarter along from the left edge at 340
    [InlineData(SliderDirection.RightToLeft, 440, 0.75f)]
    [InlineData(SliderDirection.LeftToRight, 740, 1f)]
    [InlineData(SliderDirection.BottomToTop, 440, 0.5f)]   // vertical: the middle of its 40 units
    public void Pressing_sets_the_value_where_the_pointer_is(SliderDirection direction, float x, float expected)
    {
        var ui = new UiHarness();
        var (slider, _, _) = MakeSlider(ui, direction);
        ui.Click(new Vector2(x, 960));
        Assert.Equal(expected, slider.Value, 3);
    }

    [Fact]
    public void Dragging_moves_the_value_fill_and_handle_and_reports_each_change()
    {
        var ui = new UiHarness();
        var (slider, fill, handle) = MakeSlider(ui);
        slider.MinValue = 0;
        slider.MaxValue = 10;
        slider.WholeNumbers = true;
        var values = new List<float>();
        slider.OnValueChanged.AddListener(values.Add);

        // The drag ends at 0.62 of the track, which is 6.2 of 10 and becomes 6 as a whole number.
        ui.Drag(new Vector2(340, 960), new Vector2(340 + 400 * 0.62f, 960), steps: 4);
        Assert.Equal(6, slider.Value);
        Assert.Equal(0.6f, slider.NormalizedValue, 4);
        Assert.Equal(new Vector2(0.6f, 1), fill.AnchorMax);
        Assert.Equal(Vector2.Zero, fill.AnchorMin);
        Assert.Equal(0.6f, handle.AnchorMin.X, 4);
        // Whole numbers: every value once, no repeats for movements inside one step.
        Assert.Equal(values.Distinct().Count(), values.Count);
        Assert.Equal(6, values[^1]);

        // Dragged past the end it stays at the end.
        ui.Drag(new Vector2(500, 960), new Vector2(2000, 960), steps: 2);
        // The press at 500 first sets 4, then the moves to 1250 and 2000 lead to 10.
        Assert.Equal(10, slider.Value);

        // The last reported value stays 10 while the slider itself holds 3.
        slider.SetValueWithoutNotify(3);
        Assert.Equal(10, values[^1]);
        Assert.Equal(3, slider.Value);
        // Assigned values are held to the range too, so 42 becomes 10.
        slider.Value = 42;
        Assert.Equal(10, slider.Value);
    }

    [Fact]
    public void A_filled_image_as_fill_follows_the_value_instead_of_stretching()
    {
        var ui = new UiHarness();
        var (slider, fill, _) = MakeSlider(ui);
        var image = fill.SceneObject.AddComponent<Image>(i =>
        {
            i.Type = ImageType.Filled;
            i.FillMethod = FillMethod.Horizontal;
        });
        // No frame is stepped before the asserts, so the setter itself must pass the value on to
        // the image.
        slider.Value = 0.3f;
        Assert.Equal(0.3f, image.FillAmount, 4);
        Assert.Equal(Vector2.One, fill.AnchorMax);
    }

    [Fact]
    public void A_slider_in_a_locked_group_does_not_move()
    {
        var ui = new UiHarness();
        var (slider, _, _) = MakeSlider(ui);
        slider.SceneObject.AddComponent<ContentGroup>(g => g.Interactable = false);
        slider.SetValueWithoutNotify(0.5f);
        // In an unlocked slider this press would give (700 − 340) / 400 = 0.9.
        ui.Click(new Vector2(700, 960));
        Assert.Equal(0.5f, slider.Value);
    }
}
