/*
 * Exercises two offline platform services, a local sign-in with achievements and an analytics log,
 * through their public calls. The sign-in test drives a real engine, because the service hands its
 * completion to RunOnNextFrame and nothing happens until Step runs a frame. The analytics test
 * writes to a temporary folder and parses the lines back.
 */
using Starhelm.Engine.Json;
using Starhelm.Engine.Services;
using Starhelm.Engine.Storage;
using EngineCore = Starhelm.Engine.Engine;

namespace Starhelm.Tests.Services;

public class PlatformServicesTests
{
    [Fact]
    public void Local_sign_in_completes_on_the_next_frame_and_reports_only_while_signed_in()
    {
        var engine = new EngineCore();
        var store = KeyValueStore.InMemory();
        var services = new LocalGameServices(() => store, engine.RunOnNextFrame);
        services.Setup();
        services.Activate();
        // Progress reported before sign-in must be dropped, not queued: the list is still empty
        // here, and later holds just what was reported while signed in.
        services.ReportProgress("ach_first", 100.0, null);
        Assert.Empty(services.CompletedAchievements);

        bool? result = null;
        services.SignIn(ok => result = ok);
        Assert.Null(result);
        Assert.False(services.IsSignedIn);
        engine.Step(0.016f);
        Assert.True(result);
        Assert.True(services.IsSignedIn);

        services.ReportProgress("ach_first", 100.0, null);
        // A repeated id and an empty id must both leave the list unchanged, so three calls yield
        // one entry.
        services.ReportProgress("ach_first", 100.0, null);
        services.ReportProgress("", 100.0, null);
        Assert.Equal(["ach_first"], services.CompletedAchievements);

        services.SignOut();
        Assert.False(services.IsSignedIn); // at once, as the settings popup relies on
    }

    [Fact]
    public void Json_lines_analytics_write_one_object_per_event_with_parameters_in_order()
    {
        using var folder = new TempFolder();
        var path = folder.File("analytics.jsonl");
        // The inner block disposes the service before the file is read back.
        using (var service = new JsonLinesAnalyticsService(path))
        {
            service.Start(AnalyticsLogLevel.Verbose);
            service.Record(new AnalyticsEvent("cardPlayed").Add("cardName", "Tutorial_0_WakeUp").Add("captainNumber", 1));
            service.Record(new AnalyticsEvent("options").Add("option", "MUSIC").Add("action", "DISABLE"));
        }
        var lines = File.ReadAllLines(path);
        Assert.Equal(2, lines.Length);
        var first = JsonText.ParseObject(lines[0])!;
        Assert.Equal(["name", "parameters", "time"], first.Keys);
        var parameters = (OrderedDictionary<string, object?>)first["parameters"]!;
        Assert.Equal(["cardName", "captainNumber"], parameters.Keys);
        // The value went in as an int but is expected back from the parser as a long, hence 1L.
        Assert.Equal(1L, parameters["captainNumber"]);
    }
}
