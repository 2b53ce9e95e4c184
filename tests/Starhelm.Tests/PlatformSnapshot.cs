using Starhelm.Engine.Core;
using Starhelm.Engine.Services;
using Starhelm.Services;

namespace Starhelm.Tests;

/// <summary>
/// The platform as a test found it, to put back when it is done. Taking it puts a copy of the platform context in
/// the slot, so every service and switch the test then sets (store, assets, random, language, sound device,
/// engine, log sinks and flags, error rethrowing) lands in the copy and goes away with it on restore.
/// </summary>
public sealed class PlatformSnapshot
{
    private readonly PlatformContextScope scope = PlatformContext.Replace(PlatformContext.Current.Copy());
    private readonly IAnalyticsService analytics = Analytics.Service;

    public static PlatformSnapshot Take() => new();

    public void Restore()
    {
        Analytics.Service = analytics;
        scope.Dispose();
    }
}
