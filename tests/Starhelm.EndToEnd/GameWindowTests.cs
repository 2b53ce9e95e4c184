using Starhelm.Engine.Storage;

namespace Starhelm.EndToEnd;

[Collection("Window")]
public sealed class GameWindowTests(XServer x)
{
    // The start button and the card's centre on the 540×960 window (half the 1080×1920 canvas).
    private const float StartX = 270f;
    private const float StartY = 757f;
    private const float CardX = 270f;
    private const float CardY = 530f;

    private static int CardsPlayed(DesktopApp app)
    {
        var path = Path.Combine(app.DataDir, "analytics.jsonl");
        if (!File.Exists(path))
            return 0;
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd().Split('\n').Count(l => l.Contains("\"name\":\"cardPlayed\"", StringComparison.Ordinal));
    }

    /// <summary>
    /// A real drag to the right. The pointer moves by relative steps: absolute moves made while the button is
    /// held reach the window as one jump at the release, which no finger does.
    /// </summary>
    private void DragRight(DesktopApp app, float fromX, float fromY, int pixels, int steps = 14)
    {
        var env = new Dictionary<string, string> { ["DISPLAY"] = x.Display };
        app.MouseTo(fromX, fromY);
        Thread.Sleep(200);
        Tools.Run("xdotool", ["mousedown", "1"], env);
        Thread.Sleep(200);
        for (var i = 0; i < steps; i++)
        {
            Tools.Run("xdotool", ["mousemove_relative", "--", (pixels / steps).ToString(System.Globalization.CultureInfo.InvariantCulture), "0"], env);
            Thread.Sleep(25);
        }
        Thread.Sleep(300);
        Tools.Run("xdotool", ["mouseup", "1"], env);
    }

    [WindowFact]
    public void From_a_fresh_start_the_first_cards_dragged_right_advance_the_saved_card_before_any_year_passes()
    {
        var home = Directory.CreateTempSubdirectory("starhelm-home-").FullName;
        File.WriteAllText(Path.Combine(home, ".asoundrc"), "pcm.!default { type null }\nctl.!default { type hw card 0 }\n");
        using var app = DesktopApp.Start(x, [], new Dictionary<string, string> { ["HOME"] = home });
        try
        {
            app.WaitForLog(@"Window ready");
            app.WindowId();
            Thread.Sleep(1500);
            app.Click(StartX, StartY);
            app.WaitForLog(@"Scene ""Game"" loaded|\[Game\] Scene built");

            // The intro plays and the first card types its text; a drag before the card takes input does nothing,
            // so the drag is tried again until the answer is recorded. The ship has not left yet, so no year passes.
            for (var played = 1; played <= 2; played++)
            {
                var until = DateTime.UtcNow.AddSeconds(60);
                while (CardsPlayed(app) < played)
                {
                    Assert.True(DateTime.UtcNow < until, $"card {played} was never answered. Log:\n{app.Log()}");
                    Thread.Sleep(1000);
                    DragRight(app, CardX, CardY, 170);
                    var settle = DateTime.UtcNow.AddSeconds(2.5);
                    while (CardsPlayed(app) < played && DateTime.UtcNow < settle)
                        Thread.Sleep(100);
                }
            }
            Thread.Sleep(1500);
            app.Close();
            Assert.True(app.WaitForExit(20), "the game did not close");
            using var store = KeyValueStore.OpenFile(Path.Combine(app.DataDir, "starhelm.db"));
            Assert.Equal("Tutorial_Crew", store.GetString("CurrentCard"));
            Assert.Equal(3018, store.GetInt("TotalTime"));
            Assert.Equal(0, store.GetInt("CaptainCommandTime"));
            Assert.Equal(1, store.GetInt("IntroTutorialPlayed"));
        }
        finally
        {
            Directory.Delete(home, true);
        }
    }
}
