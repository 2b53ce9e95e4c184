using Starhelm.Engine.Core;

namespace Starhelm.Services;

/// <summary>The local install-attribution layer: takes the build's four settings and logs that it started. Nothing is sent.</summary>
public sealed class AttributionService
{
    public string DeveloperKey { get; private set; } = "";

    public string ApplicationId { get; private set; } = "";

    public bool IsInitialized { get; private set; }

    public void SetDeveloperKey(string key) => DeveloperKey = key ?? "";

    public void SetApplicationId(string applicationId) => ApplicationId = applicationId ?? "";

    public void Initialize(string storeApplicationId, string callbackObjectName)
    {
        IsInitialized = true;
        // The key itself stays out of the log: only whether one is set.
        Log.Info($"Attribution ready for {ApplicationId} (store id \"{storeApplicationId}\", callbacks to {callbackObjectName}, developer key {(DeveloperKey.Length > 0 ? "set" : "not set")}).");
    }
}
