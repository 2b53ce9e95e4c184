namespace Starhelm.Engine.Services;

/// <summary>Where play and interface events go.</summary>
public interface IAnalyticsService
{
    void Start(AnalyticsLogLevel logLevel);

    void Record(AnalyticsEvent analyticsEvent);
}
