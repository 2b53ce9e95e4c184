/*
 * Discards every call and keeps no state, so Record needs no earlier Start.
 */
namespace Starhelm.Engine.Services;

/// <summary>Analytics switched off (--no-analytics).</summary>
public sealed class NullAnalyticsService : IAnalyticsService
{
    public void Start(AnalyticsLogLevel logLevel)
    {
    }

    public void Record(AnalyticsEvent analyticsEvent)
    {
    }
}
