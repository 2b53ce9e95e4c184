/*
 * Chooses the level given to IAnalyticsService.Start; JsonLinesAnalyticsService tests only for
 * Verbose.
 */
namespace Starhelm.Engine.Services;

public enum AnalyticsLogLevel
{
    None = 0,
    Errors = 1,
    Verbose = 2,
}
