using Microsoft.Xna.Framework;

namespace Starhelm.Engine.MonoGame;

/// <summary>
/// Where the first window opens and how large: the size asked for on the command line, else the size the
/// player left it at when it still fits, else the largest portrait 9:16 window that fits the work area of its
/// display with a margin; never larger than the work area, and always where a display shows it.
/// </summary>
internal static class WindowPlacement
{
    /// <summary>Below this a window is too small to play in (the window's own minimum size).</summary>
    public static readonly Point Smallest = new(270, 480);

    /// <summary>The room left around the first window, per side, as a share of the work area's height (the frame's title bar sits in it).</summary>
    private const float MarginShare = 0.05f;

    private const int MinimumMargin = 24;

    /// <summary>How much of a remembered window must show on a display (its top, where the title bar is, included) for it to open there again.</summary>
    private const int VisibleEnough = 64;

    /// <summary>The window's client area (size and top-left corner on the desktop), and whether it opens full screen.</summary>
    public readonly record struct Choice(Rectangle Bounds, bool FullScreen, string Reason);

    /// <param name="displays">The displays, the primary one first; none when SDL cannot tell (the size asked for, or a 540×960 window, then opens where SDL puts it).</param>
    /// <param name="asked">The size given with --window, if any.</param>
    /// <param name="remembered">Where the window was when the game last closed, if saved.</param>
    /// <param name="rememberedFullScreen">It was full screen then.</param>
    public static Choice Choose(IReadOnlyList<DisplayArea> displays, Point? asked, Rectangle? remembered, bool rememberedFullScreen)
    {
        if (displays.Count == 0)
        {
            var size = asked ?? remembered?.Size ?? new Point(540, 960);
            return new Choice(new Rectangle(Unplaced, Unplaced, size.X, size.Y), rememberedFullScreen, "no display information");
        }
        var primary = displays[0];
        if (asked is { } wanted)
        {
            var fitted = ShrinkToFit(wanted, primary.Usable.Size);
            return new Choice(Centred(fitted, primary.Usable), false,
                fitted == wanted ? "the size asked for" : $"the size asked for, made smaller to fit the work area {primary.Usable.Width}x{primary.Usable.Height}");
        }
        if (remembered is { } last && last.Width >= Smallest.X && last.Height >= Smallest.Y)
        {
            var shown = displays.FirstOrDefault(d => ShowsEnough(d.Usable, last));
            if (shown != default && Fits(last.Size, shown.Usable.Size))
                return new Choice(last, rememberedFullScreen, "where it was left");
            // The monitor it was on is gone, or smaller: the same size on the primary display when it fits there.
            if (Fits(last.Size, primary.Usable.Size))
                return new Choice(Centred(last.Size, primary.Usable), rememberedFullScreen, "the size it was left at, moved onto a display");
        }
        return new Choice(Centred(Portrait(primary.Usable), primary.Usable), rememberedFullScreen && remembered != null, "the largest portrait window that fits the work area");
    }

    /// <summary>SDL's "wherever" position: the window manager (or SDL) places the window itself.</summary>
    public const int Unplaced = int.MinValue;

    /// <summary>The largest 9:16 size inside <paramref name="workArea"/> with a margin on every side.</summary>
    public static Point Portrait(Rectangle workArea)
    {
        var margin = Math.Max(MinimumMargin, (int)(workArea.Height * MarginShare));
        var height = Math.Max(1, workArea.Height - 2 * margin);
        var width = Math.Max(1, workArea.Width - 2 * margin);
        // Whole multiples of 9×16 keep the canvas scale exact.
        var unit = Math.Max(1, Math.Min(width / 9, height / 16));
        return new Point(unit * 9, unit * 16);
    }

    /// <summary><paramref name="size"/> scaled down, keeping its shape, until it fits <paramref name="room"/>.</summary>
    public static Point ShrinkToFit(Point size, Point room)
    {
        if (Fits(size, room))
            return size;
        var scale = Math.Min(room.X / (double)size.X, room.Y / (double)size.Y);
        return new Point(Math.Max(1, (int)(size.X * scale)), Math.Max(1, (int)(size.Y * scale)));
    }

    private static bool Fits(Point size, Point room) => size.X <= room.X && size.Y <= room.Y;

    private static Rectangle Centred(Point size, Rectangle area) =>
        new(area.X + (area.Width - size.X) / 2, area.Y + (area.Height - size.Y) / 2, size.X, size.Y);

    private static bool ShowsEnough(Rectangle area, Rectangle window)
    {
        var seen = Rectangle.Intersect(area, window);
        var top = new Point(window.X + window.Width / 2, window.Y);
        return seen.Width >= Math.Min(VisibleEnough, window.Width) && seen.Height >= Math.Min(VisibleEnough, window.Height) && area.Contains(top);
    }
}
