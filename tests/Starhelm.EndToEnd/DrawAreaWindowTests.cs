using SkiaSharp;

namespace Starhelm.EndToEnd;

/// <summary>What the game draws stays on its canvas; only the bands of a tall window are filled on purpose.</summary>
[Collection("Window")]
public sealed class DrawAreaWindowTests(XServer x)
{
    private static readonly SKColor Bars = new(8, 10, 14);

    [WindowFact]
    public void The_bars_beside_the_canvas_of_a_wide_window_stay_clear_and_a_tall_windows_bands_show_the_sky()
    {
        // Twice as wide as tall: the menu's stars are scaled up for a tall screen and would reach past the canvas.
        using (var wide = DesktopApp.Start(x, ["--scene", "Menu", "--window", "1200x600"]))
        {
            wide.WaitForLog(@"First frame of scene ""Menu"" drawn");
            var canvas = CanvasColumns(1200, 600);
            using var shot = wide.GrabWhen("wide", s => Pixels.Share(s, new SKRectI(canvas.Left, 0, canvas.Right, 600), Pixels.Teal) > 0.001f, "the menu");
            foreach (var bar in new[] { new SKRectI(0, 0, canvas.Left - 1, 600), new SKRectI(canvas.Right + 1, 0, 1200, 600) })
                Assert.Equal(1f, Pixels.Share(shot, bar, c => Near(c, Bars)));
        }

        using var tall = DesktopApp.Start(x, ["--scene", "Menu", "--window", "400x900"]);
        tall.WaitForLog(@"First frame of scene ""Menu"" drawn");
        // The canvas is 400×711 here: the stars of the sky reach into the bands above and below (the bars are one flat colour).
        using var sky = tall.GrabWhen("tall", s => Pixels.Share(s, new SKRectI(0, 300, 400, 600), Pixels.Teal) > 0.001f, "the menu");
        foreach (var band in new[] { new SKRectI(0, 0, 400, 90), new SKRectI(0, 810, 400, 900) })
            Assert.True(Pixels.Spread(sky, band) > 30, $"the band {band} is left empty");
    }

    private static (int Left, int Right) CanvasColumns(int width, int height)
    {
        var canvasWidth = PortraitCanvas.Width * PortraitCanvas.Scale(width, height);
        return ((int)((width - canvasWidth) / 2f), (int)((width + canvasWidth) / 2f));
    }

    private static bool Near(SKColor a, SKColor b) =>
        Math.Abs(a.Red - b.Red) + Math.Abs(a.Green - b.Green) + Math.Abs(a.Blue - b.Blue) <= 6;
}
