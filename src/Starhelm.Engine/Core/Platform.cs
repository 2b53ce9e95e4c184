using Starhelm.Engine.Assets;
using Starhelm.Engine.Storage;

namespace Starhelm.Engine.Core;

/// <summary>
/// The services that class-level game state reaches without a scene: the saved-data store, the asset loader,
/// the random source and the device language. The host sets them once at start-up; tests swap them.
/// </summary>
public static class Platform
{
    private static KeyValueStore? store;
    private static AssetLoader? assets;

    /// <summary>The player's store; an in-memory one until the host opens the real file.</summary>
    public static KeyValueStore Store
    {
        get => store ??= KeyValueStore.InMemory();
        set => store = value;
    }

    /// <summary>The asset loader; by default rooted at the "assets" folder next to the executable.</summary>
    public static AssetLoader Assets
    {
        get => assets ??= new AssetLoader(AssetLoader.DefaultRoot());
        set => assets = value;
    }

    public static IRandomSource Random { get; set; } = new RandomSource();

    /// <summary>The English name of the device language ("English", "Spanish", "Chinese (Simplified)", ...).</summary>
    public static string DeviceLanguage { get; set; } = DeviceLanguageDetector.Detect();

    /// <summary>Set by the host to end the application after the current frame.</summary>
    public static Action? QuitRequested { get; set; }

    public static void Quit() => QuitRequested?.Invoke();

    /// <summary>
    /// Whether the store may be written when the application closes. The game says no while an answer is
    /// half played: its steps have changed some saved values and not yet the rest, and writing that mix would
    /// leave a save that is neither the last turn nor the next.
    /// </summary>
    public static Func<bool> SavesOnQuit { get; set; } = () => true;

    /// <summary>Puts every service back to its default (tests only).</summary>
    internal static void ResetForTests()
    {
        store = null;
        assets = null;
        Random = new RandomSource();
        DeviceLanguage = "English";
        QuitRequested = null;
        SavesOnQuit = () => true;
    }
}
