using Starhelm.Engine.Assets;
using Starhelm.Engine.Storage;

namespace Starhelm.Engine.Core;

/// <summary>
/// The services that class-level game state reaches without a scene: the saved-data store, the asset loader,
/// the random source and the device language. A façade over <see cref="PlatformContext.Current"/>: the host
/// fills the context at start-up; tests replace it.
/// </summary>
public static class Platform
{
    /// <summary>The player's store; an in-memory one until the host opens the real file.</summary>
    public static KeyValueStore Store
    {
        get => PlatformContext.Current.Store;
        set => PlatformContext.Current.Store = value;
    }

    /// <summary>The asset loader; by default rooted at the "assets" folder next to the executable.</summary>
    public static AssetLoader Assets
    {
        get => PlatformContext.Current.Assets;
        set => PlatformContext.Current.Assets = value;
    }

    public static IRandomSource Random
    {
        get => PlatformContext.Current.Random;
        set => PlatformContext.Current.Random = value;
    }

    /// <summary>The English name of the device language ("English", "Spanish", "Chinese (Simplified)", ...).</summary>
    public static string DeviceLanguage
    {
        get => PlatformContext.Current.DeviceLanguage;
        set => PlatformContext.Current.DeviceLanguage = value;
    }

    /// <summary>Set by the host to end the application after the current frame.</summary>
    public static Action? QuitRequested
    {
        get => PlatformContext.Current.QuitRequested;
        set => PlatformContext.Current.QuitRequested = value;
    }

    public static void Quit() => QuitRequested?.Invoke();

    /// <summary>
    /// Whether the store may be written when the application closes. The game says no while an answer is
    /// half played: its steps have changed some saved values and not yet the rest, and writing that mix would
    /// leave a save that is neither the last turn nor the next.
    /// </summary>
    public static Func<bool> SavesOnQuit
    {
        get => PlatformContext.Current.SavesOnQuit;
        set => PlatformContext.Current.SavesOnQuit = value;
    }
}
