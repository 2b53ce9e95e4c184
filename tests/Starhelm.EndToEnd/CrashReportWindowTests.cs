/*
 * Starts the game with --crash-test on a prepared save, waits for it to end by itself, then reads
 * the crash report, log and save left in its data folder. Disposing the app deletes that folder,
 * so the checks come before the test returns.
 */
using Starhelm.Desktop;

namespace Starhelm.EndToEnd;

/// <summary>An error the game cannot handle is reported, not silent, and the save stays as the last whole turn left it.</summary>
[Collection("Window")]
public sealed class CrashReportWindowTests(XServer x)
{
    [WindowFact]
    public void A_forced_crash_writes_its_report_exits_with_an_error_and_keeps_the_save()
    {
        using var app = DesktopApp.Start(x, ["--crash-test", "--no-analytics"],
            new Dictionary<string, string> { [StartupMessage.ToLogVariable] = "1" },
            save: store =>
            {
                store.SetInt("TotalTime", 3042);
                store.SetString("CaptainName", "Odile Marchetti");
            });
        Assert.True(app.WaitForExit(60), "the game did not stop");
        Assert.NotEqual(0, app.ExitCode);

        var report = Assert.Single(Directory.GetFiles(app.DataDir, "crash-*.txt"));
        var text = File.ReadAllText(report);
        Assert.Contains($"Starhelm {Starhelm.Util.GameVersion.Current} stopped", text);
        Assert.Contains("--crash-test", text);
        Assert.Contains("[info] Starhelm", text);
        Assert.Contains("report: " + report, app.Log());
        // Saved gives integers as digits, hence "3042", and an empty string for a missing key, so
        // a lost entry fails here too.
        Assert.Equal(("3042", "Odile Marchetti"), (app.Saved("TotalTime"), app.Saved("CaptainName")));
    }
}
