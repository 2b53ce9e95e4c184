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

    private void Resize(DesktopApp app, int width, int height)
    {
        var env = new Dictionary<string, string> { ["DISPLAY"] = x.Display };
        var r = Tools.Run("xdotool", ["windowsize", "--sync", app.WindowId(), width.ToString(), height.ToString()], env, TimeSpan.FromSeconds(10));
        Assert.True(r.ExitCode == 0, $"xdotool windowsize failed: {r.Error}");
    }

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
            app.WaitForLog(@"Window ready");
            app.WindowId();
            Thread.Sleep(2000);
            Assert.Equal(0, Count(app, applied));
            using (var normal = app.Grab("normal"))
                Assert.True(Teal(normal, Screen(400, 540, 960)), "the start control is not where the 540×960 layout puts it");

            // 400×900 is taller than 2:1 and fits the test display.
            Resize(app, 400, 900);
            app.WaitForLog(Regex.Escape(applied));
            Thread.Sleep(800);
            using (var tall = app.Grab("tall"))
            {
                Assert.Equal((400, 900), (tall.Width, tall.Height));
                // It now reaches below where its body ended before, and its old upper part is clear.
                Assert.True(Teal(tall, Screen(300, 400, 900)), "the start control did not move down on the tall window");
                Assert.False(Teal(tall, Screen(440, 400, 900)), "the start control still covers its place on a normal window");
            }

            Resize(app, 540, 960);
            app.WaitForLog(Regex.Escape(reverted));
            Thread.Sleep(800);
            using (var back = app.Grab("back"))
                Assert.True(Teal(back, Screen(400, 540, 960)), "the start control did not come back");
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
