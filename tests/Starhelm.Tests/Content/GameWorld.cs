using Starhelm.App;
using Starhelm.Engine.Assets;
using Starhelm.Engine.Core;
using Starhelm.Engine.Storage;

namespace Starhelm.Tests.Content;

/// <summary>
/// A fresh world for one test: its own assets folder (a temporary one, or a fixture copied into it), an in-memory
/// store, a seeded random source, a log recorder, and every class-level state reset. Dispose puts it all back.
/// </summary>
public sealed class GameWorld : IDisposable
{
    private readonly PlatformSnapshot saved = PlatformSnapshot.Take();

    public GameWorld(string? copyFrom = null, int seed = 1234)
    {
        Root = Path.Combine(Path.GetTempPath(), "starhelm-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        if (copyFrom != null)
            CopyDirectory(copyFrom, Root);
        Platform.Store = KeyValueStore.InMemory();
        Platform.Random = new RandomSource(seed);
        Platform.DeviceLanguage = "English";
        RefreshAssets();
        Log.AddSink(LogLines);
        ResetClassState();
    }

    public string Root { get; }

    public RecordingLogSink LogLines { get; } = new();

    public KeyValueStore Store => Platform.Store;

    /// <summary>Writes a file under the assets folder and makes the loader see it.</summary>
    public GameWorld Write(string relativePath, string text)
    {
        var path = Path.Combine(Root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        RefreshAssets();
        return this;
    }

    public void Delete(string relativePath)
    {
        File.Delete(Path.Combine(Root, relativePath));
        RefreshAssets();
    }

    /// <summary>The four deck assets, as shipped.</summary>
    public GameWorld WithDeckAssets(bool rarityEnabled = true)
    {
        Write("Decks/CardsDeck.json", $"{{\"class\":\"CardsDeck\",\"rarityEnabled\":{(rarityEnabled ? "true" : "false")}}}");
        Write("Decks/DeathsDeck.json", "{\"class\":\"DeathsDeck\"}");
        Write("Decks/ModificatorsDeck.json", "{\"class\":\"ModificatorsDeck\"}");
        Write("Decks/AchievementsDeck.json", "{\"class\":\"AchievementsDeck\"}");
        return this;
    }

    public void RefreshAssets() => Platform.Assets = new AssetLoader(Root);

    /// <summary>Forgets every class-level state, as a new process would start.</summary>
    public static void ResetClassState()
    {
        PlatformContext.Current.Engine = null;
        GameStateReset.ForTests();
    }

    public void Dispose()
    {
        Log.RemoveSink(LogLines);
        ResetClassState();
        saved.Restore();
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    public static void CopyDirectory(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var directory in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, directory)));
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)), overwrite: true);
    }
}
