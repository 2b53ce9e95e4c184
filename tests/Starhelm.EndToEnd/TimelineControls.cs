using SkiaSharp;

namespace Starhelm.EndToEnd;

/// <summary>The timeline popup after a death, as the window shows it: where its controls are and when they work.</summary>
public static class TimelineControls
{
    /// <summary>The new-mission control's centre on the canvas.</summary>
    public static readonly (float X, float Y) NewMissionButton = (540f, 1768f);

    /// <summary>The home (menu) control's centre on the canvas, above the new-mission one; shown on a planet only.</summary>
    public static readonly (float X, float Y) HomeButton = (540f, 1624f);

    /// <summary>
    /// Waits until the controls have faded in, which is when they take clicks: each one drawn in its own colour
    /// (the new-mission one teal, the home one slate) and no longer changing.
    /// </summary>
    public static void WaitUntilUsable(DesktopApp app, string name, bool home)
    {
        WaitFor(app, name + "-new-mission", NewMissionButton, Pixels.Teal);
        if (home)
            WaitFor(app, name + "-home", HomeButton, Slate);
    }

    private static void WaitFor(DesktopApp app, string name, (float X, float Y) control, Func<SKColor, bool> colour)
    {
        var area = Around(control);
        app.WaitToSee(name, shot => Pixels.Share(shot, area, colour) > 0.5f, $"the timeline control at {control}");
        app.WaitForStill(name + "-still", area);
    }

    // The plain buttons' face (43, 61, 75) against the panel's darker (28, 42, 53).
    private static bool Slate(SKColor c) => Math.Abs(c.Red - 43) < 8 && Math.Abs(c.Green - 61) < 8 && Math.Abs(c.Blue - 75) < 8;

    public static void Click(DesktopApp app, (float X, float Y) control)
    {
        var (x, y) = PortraitCanvas.InDefaultWindow(control);
        app.Click(x, y);
    }

    private static SKRectI Around((float X, float Y) control)
    {
        var (x, y) = PortraitCanvas.InDefaultWindow(control);
        return new SKRectI((int)x - 100, (int)y - 16, (int)x + 100, (int)y + 16);
    }
}
