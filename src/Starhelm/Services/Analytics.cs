using Starhelm.Engine.Services;

namespace Starhelm.Services;

/// <summary>The game's door to the analytics service, and the builders of its interface events.</summary>
public static class Analytics
{
    public static IAnalyticsService Service { get; set; } = new NullAnalyticsService();

    /// <summary>"uiInteraction" with its four parameters, recorded without the game's common parameters.</summary>
    public static void UiInteraction(string action, string location, string type, string name) =>
        Service.Record(new AnalyticsEvent("uiInteraction")
            .Add("UIAction", action)
            .Add("UILocation", location)
            .Add("UIType", type)
            .Add("UIName", name));

    /// <summary>"options": a settings switch changed (MUSIC or SFX, ENABLE or DISABLE).</summary>
    public static void Option(string option, bool enabled) =>
        Service.Record(new AnalyticsEvent("options").Add("option", option).Add("action", enabled ? "ENABLE" : "DISABLE"));

    internal static void ResetForTests() => Service = new NullAnalyticsService();
}
