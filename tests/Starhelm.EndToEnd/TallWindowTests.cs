using System.Text.RegularExpressions;
using SkiaSharp;

namespace Starhelm.EndToEnd;

/// <summary>Resizing the real window across 2:1 moves the start control into the band under the canvas and back.</summary>
[Collection("Window")]
public sealed class TallWindowTests(XServer x)
{
    // The start control's body spans canvas y 330 to 480 from the bottom (100 units lower on a tall window) and
    // x 260 to 820; points right of its label and clear of its rim are read.
    private const float BodyX = 736f;

    private static (float X, float Y) Screen(float canvasY, float width, float height)
    {
        var scale = width / 1080f;
        return (BodyX * scale, (height - 1920f * scale) / 2f + (1920f - canvasY) * scale);
    }

    private static bool Teal(SKBitmap picture, (float X, float Y) at) => Teal(picture, at.X, at.Y);

    private static bool Teal(SKBitmap picture, float px, float py)
    {
        var c = picture.GetPixel((int)px, (int)py);
        return c.Green > 100 && c.Green > c.Red + 60 && c.Blue > 80;
    }

    private static int Count(DesktopApp app, string what) => Regex.Matches(app.Log(), Regex.Escape(what)).Count;

    [WindowFact]
    public void The_start_control_moves_down_on_a_tall_window_and_back_when_it_is_no_longer_tall()
    {
        var home = Directory.CreateTempSubdirectory("starhelm-home-").FullName;
        File.WriteAllText(Path.Combine(home, ".asoundrc"), "pcm.!default { type null }\nctl.!default { type hw card 0 }\n");
        using var app = DesktopApp.Start(x, ["--scene", "Start", "--window", "540x960"], new Dictionary<string, string> { ["HOME"] = home });
        const string applied = "IPhoneXOffsetter applied on StartButton";
        const string reverted = "IPhoneXOffsetter reverted on StartButton";
        try
        {
            app.WaitForLog(@"First frame of scene ""Start"" drawn");
            // The start control fades in with the title.
            using (app.GrabWhen("normal", normal => Teal(normal, Screen(400, 540, 960)), "the start control where the 540×960 layout puts it"))
                Assert.Equal(0, Count(app, applied));

            // 400×900 is taller than 2:1 and fits the test display.
            app.Resize(400, 900);
            app.WaitForLog(Regex.Escape(applied));
            using (var tall = app.GrabWhen("tall", shot => Teal(shot, Screen(300, 400, 900)), "the start control moved down on the tall window"))
            {
                Assert.Equal((400, 900), (tall.Width, tall.Height));
                // It now reaches below where its body ended before, and its old upper part is clear.
                Assert.False(Teal(tall, Screen(440, 400, 900)), "the start control still covers its place on a normal window");
            }

            app.Resize(540, 960);
            app.WaitForLog(Regex.Escape(reverted));
            using (var back = app.GrabWhen("back", shot => Teal(shot, Screen(400, 540, 960)), "the start control back in its place"))
                Assert.Equal((540, 960), (back.Width, back.Height));
            Assert.Equal(1, Count(app, applied));
            Assert.Equal(1, Count(app, reverted));
        }
        finally
        {
            app.Close();
            app.WaitForExit(20);
        }
    }
}
