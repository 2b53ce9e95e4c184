using System.Reflection;
using Starhelm.App;
using Starhelm.Engine.Assets;
using Starhelm.Engine.Core;
using Starhelm.Engine.Services;
using Starhelm.Engine.Storage;
using Starhelm.Services;

namespace Starhelm.Bench;

/// <summary>The game's services for a headless benchmark: the real content, a seeded random source, a quiet log.</summary>
public static class BenchWorld
{
    public static string AssetsDir { get; } = FindAssets();

    /// <summary>Every class-level game state back to a fresh start, then the platform pointed at <paramref name="store"/>.</summary>
    public static void Reset(KeyValueStore store, int seed)
    {
        GameStateReset.ForTests();
        Platform.Store = store;
        Platform.Assets = new AssetLoader(AssetsDir);
        Platform.Random = new RandomSource(seed);
        Platform.DeviceLanguage = "English";
        Analytics.Service = new NullAnalyticsService();
        Log.IsDebugBuild = false;
        Log.SetSinks(QuietSink.Instance);
    }

    /// <summary>A folder of its own under the temporary folder, removed by the caller.</summary>
    public static string TempFolder(string name)
    {
        var path = Path.Combine(Path.GetTempPath(), $"starhelm-bench-{name}-{Environment.ProcessId}");
        if (Directory.Exists(path))
            Directory.Delete(path, recursive: true);
        Directory.CreateDirectory(path);
        return path;
    }

    private static string FindAssets()
    {
        var built = typeof(BenchWorld).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .FirstOrDefault(a => a.Key == "AssetsDir")?.Value;
        if (built != null && File.Exists(Path.Combine(built, "CardsJsonDefinitions.json")))
            return built;
        return Path.GetFullPath("assets");
    }

    private sealed class QuietSink : ILogSink
    {
        public static readonly QuietSink Instance = new();

        public void Write(LogLevel level, string message)
        {
        }
    }
}
