using System.Globalization;
using Microsoft.Xna.Framework;
using Starhelm.Engine.Core;
using Starhelm.Engine.Storage;

namespace Starhelm.Engine.MonoGame;

/// <summary>
/// The window's place, size and full-screen state, kept in the save store between launches. A read-only
/// store is left alone: the window then opens next time as it did this time.
/// </summary>
internal static class WindowMemory
{
    public const string XKey = "WindowX";
    public const string YKey = "WindowY";
    public const string WidthKey = "WindowWidth";
    public const string HeightKey = "WindowHeight";
    public const string FullScreenKey = "WindowFullScreen";

    /// <summary>The windowed bounds last saved (client area on the desktop) and whether it was full screen; null when none are.</summary>
    public static (Rectangle Bounds, bool FullScreen)? Read(KeyValueStore store)
    {
        if (!store.HasKey(WidthKey) || !store.HasKey(HeightKey) || !store.HasKey(XKey) || !store.HasKey(YKey))
            return null;
        var bounds = new Rectangle(store.GetInt(XKey), store.GetInt(YKey), store.GetInt(WidthKey), store.GetInt(HeightKey));
        if (bounds.Width <= 0 || bounds.Height <= 0 || bounds.Width > 16384 || bounds.Height > 16384)
        {
            Log.Warning(string.Create(CultureInfo.InvariantCulture, $"The saved window size {bounds.Width}x{bounds.Height} cannot be right; the window opens at its first size."));
            return null;
        }
        return (bounds, store.GetInt(FullScreenKey) == 1);
    }

    /// <summary>Writes the bounds into the store (saved with it); nothing when the store cannot be written.</summary>
    public static void Write(KeyValueStore store, Rectangle windowedBounds, bool fullScreen)
    {
        if (store.IsReadOnly || windowedBounds.Width <= 0 || windowedBounds.Height <= 0)
            return;
        store.SetInt(XKey, windowedBounds.X);
        store.SetInt(YKey, windowedBounds.Y);
        store.SetInt(WidthKey, windowedBounds.Width);
        store.SetInt(HeightKey, windowedBounds.Height);
        store.SetInt(FullScreenKey, fullScreen ? 1 : 0);
    }
}
