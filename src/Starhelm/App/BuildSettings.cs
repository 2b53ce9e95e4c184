namespace Starhelm.App;

/// <summary>
/// Identifiers of the build for the attribution and game services. The developer key is a secret: it comes
/// from the environment (never from the source) and is never written to the log.
/// </summary>
public sealed class BuildSettings
{
    public string AttributionDeveloperKey { get; init; } = "";

    public string ApplicationIdentifier { get; init; } = "com.starhelm.game";

    /// <summary>The store's numeric application id, ten digits written as text.</summary>
    public string StoreApplicationIdentifier { get; init; } = "";

    /// <summary>The scene object that receives attribution callbacks.</summary>
    public string CallbackObjectName { get; init; } = "AttributionCallbacks";

    public static BuildSettings FromEnvironment() => FromEnvironment(Environment.GetEnvironmentVariable);

    public static BuildSettings FromEnvironment(Func<string, string?> environment) => new()
    {
        AttributionDeveloperKey = environment("STARHELM_ATTRIBUTION_DEV_KEY") ?? "",
        ApplicationIdentifier = environment("STARHELM_APP_ID") is { Length: > 0 } id ? id : "com.starhelm.game",
        StoreApplicationIdentifier = environment("STARHELM_STORE_APP_ID") ?? "",
        CallbackObjectName = environment("STARHELM_ATTRIBUTION_CALLBACK_OBJECT") is { Length: > 0 } o ? o : "AttributionCallbacks",
    };
}
