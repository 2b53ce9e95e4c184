namespace Starhelm.Engine.Services;

/// <summary>Keeps recorded events in memory (tests, and the simulator's report).</summary>
public sealed class RecordingAnalyticsService : IAnalyticsService
{
    public List<AnalyticsEvent> Events { get; } = [];

    public bool Started { get; private set; }

    public void Start(AnalyticsLogLevel logLevel) => Started = true;

    public void Record(AnalyticsEvent analyticsEvent) => Events.Add(analyticsEvent);

    public IEnumerable<AnalyticsEvent> Named(string name) => Events.Where(e => e.Name == name);
}
