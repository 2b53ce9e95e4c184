using Microsoft.Xna.Framework;
using Starhelm.Engine.MonoGame;

namespace Starhelm.EndToEnd;

/// <summary>Where the first window opens, worked out from the displays alone (no window needed).</summary>
public sealed class WindowPlacementTests
{
    private static DisplayArea Screen(int x, int y, int width, int height, int taskbar = 0) =>
        new(new Rectangle(x, y, width, height), new Rectangle(x, y, width, height - taskbar));

    private static readonly DisplayArea Laptop = Screen(0, 0, 1366, 768, taskbar: 30);

    [Theory]
    [InlineData(1366, 768, 30, 369, 656)]
    [InlineData(1920, 1080, 40, 522, 928)]
    [InlineData(3840, 2160, 0, 1089, 1936)]
    [InlineData(1280, 1024, 0, 513, 912)]
    public void The_first_window_is_the_largest_portrait_window_the_work_area_holds_with_a_margin(int width, int height, int taskbar, int expectedWidth, int expectedHeight)
    {
        var display = Screen(0, 0, width, height, taskbar);
        var choice = WindowPlacement.Choose([display], null, null, false);
        Assert.Equal((expectedWidth, expectedHeight), (choice.Bounds.Width, choice.Bounds.Height));
        // Centred in the work area, with room above for the frame's title bar.
        var usable = display.Usable;
        Assert.True(usable.Contains(choice.Bounds), $"{choice.Bounds} is not inside {usable}");
        Assert.InRange(choice.Bounds.Y - usable.Y, 24, usable.Height);
        Assert.InRange(usable.Bottom - choice.Bounds.Bottom - (choice.Bounds.Y - usable.Y), -1, 1);
        Assert.False(choice.FullScreen);
    }

    [Fact]
    public void A_size_asked_for_that_the_screen_cannot_hold_is_made_smaller_in_the_same_shape()
    {
        var choice = WindowPlacement.Choose([Laptop], new Point(1080, 1920), null, false);
        Assert.Equal(new Point(415, 738), choice.Bounds.Size);
        Assert.Contains("made smaller", choice.Reason);
        // One that fits is taken as it is, even over a remembered window.
        Assert.Equal(new Point(540, 700), WindowPlacement.Choose([Laptop], new Point(540, 700), new Rectangle(10, 10, 300, 600), false).Bounds.Size);
    }

    [Theory]
    // Where it was left, on the second display, in full screen: all kept.
    [InlineData(2000, 100, 450, 800, true, 2000, 100, true)]
    // Its monitor is gone: the same size, centred on the primary display.
    [InlineData(3100, 100, 450, 700, false, 735, 154, false)]
    // Only a sliver of it (and not its top) would show: the same size, centred on the primary display.
    [InlineData(100, -650, 450, 700, false, 735, 154, false)]
    // Larger than any display now holds: the first window's own size.
    [InlineData(0, 0, 1200, 1400, false, 708, 56, false)]
    public void A_remembered_window_opens_where_it_was_left_while_a_display_still_shows_it(int x, int y, int width, int height, bool fullScreen,
        int expectedX, int expectedY, bool expectedFullScreen)
    {
        var primary = Screen(0, 0, 1920, 1008);
        var second = Screen(1920, 0, 1080, 1920);
        var choice = WindowPlacement.Choose([primary, second], null, new Rectangle(x, y, width, height), fullScreen);
        Assert.Equal((expectedX, expectedY, expectedFullScreen), (choice.Bounds.X, choice.Bounds.Y, choice.FullScreen));
    }
}
