using Starhelm.Engine.Core;

namespace Starhelm.Engine.MonoGame;

/// <summary>Sets the smallest size the player can shrink the window to (SDL, which MonoGame's window sits on).</summary>
internal static class WindowLimits
{
    private delegate void SetMinimumSize(IntPtr window, int width, int height);

    public static void SetMinimum(IntPtr window, int width, int height)
    {
        var set = SdlLibrary.Function<SetMinimumSize>("SDL_SetWindowMinimumSize");
        if (set == null)
        {
            Log.Debug("The window's minimum size could not be set (SDL not found).");
            return;
        }
        set(window, width, height);
    }
}
