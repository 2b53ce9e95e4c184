namespace Starhelm.Tests.Release;

/// <summary>
/// A test that publishes the release archives: minutes of work, so it runs only with STARHELM_RELEASE_TESTS=1.
/// </summary>
public sealed class ReleaseFactAttribute : FactAttribute
{
    public const string Switch = "STARHELM_RELEASE_TESTS";

    public ReleaseFactAttribute()
    {
        if (Environment.GetEnvironmentVariable(Switch) != "1")
            Skip = $"Publishes every platform's archive; set {Switch}=1 to run.";
    }
}
