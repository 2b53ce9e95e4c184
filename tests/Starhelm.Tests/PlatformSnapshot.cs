using Starhelm.Services;
using Starhelm.Engine.Assets;
using Starhelm.Engine.Core;
using Starhelm.Engine.Services;
using Starhelm.Engine.Storage;
using EngineCore = Starhelm.Engine.Engine;

namespace Starhelm.Tests;

/// <summary>The platform services and switches as a test found them, to put back when it is done.</summary>
public sealed class PlatformSnapshot
{
    private readonly KeyValueStore store = Platform.Store;
    private readonly AssetLoader assets = Platform.Assets;
    private readonly IRandomSource random = Platform.Random;
    private readonly string language = Platform.DeviceLanguage;
    private readonly IAnalyticsService analytics = Analytics.Service;
    private readonly bool rethrow = EngineCore.RethrowComponentErrors;
    private readonly bool debug = Log.IsDebugBuild;

    public static PlatformSnapshot Take() => new();

    public void Restore()
    {
        Platform.Store = store;
        Platform.Assets = assets;
        Platform.Random = random;
        Platform.DeviceLanguage = language;
        Analytics.Service = analytics;
        EngineCore.RethrowComponentErrors = rethrow;
        Log.IsDebugBuild = debug;
    }
}
