using SkiaSharp;

namespace Starhelm.EndToEnd;

/// <summary>The menu's planet selection page as the window shows it.</summary>
public static class PlanetSelection
{
    /// <summary>Around the centre of the button under the planet shown, inside its teal face.</summary>
    public static SKRectI ButtonArea
    {
        get
        {
            var (x, y) = PortraitCanvas.InDefaultWindow(PortraitCanvas.PlanetButton);
            return new SKRectI((int)x - 100, (int)y - 20, (int)x + 100, (int)y + 20);
        }
    }

    /// <summary>
    /// Waits until the button under the planet is drawn whole and still: the menu's contents have faded in,
    /// which is when they take clicks.
    /// </summary>
    public static void WaitForButton(DesktopApp app, string name)
    {
        var area = ButtonArea;
        app.WaitToSee(name, shot => Pixels.Share(shot, area, Pixels.Teal) > 0.6f, "the planet button");
        app.WaitForStill(name + "-still", area);
    }

    public static void ClickButton(DesktopApp app)
    {
        var (x, y) = PortraitCanvas.InDefaultWindow(PortraitCanvas.PlanetButton);
        app.Click(x, y);
    }
}
