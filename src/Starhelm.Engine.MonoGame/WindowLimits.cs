using System.Runtime.InteropServices;
using Starhelm.Engine.Core;

namespace Starhelm.Engine.MonoGame;

/// <summary>Sets the smallest size the player can shrink the window to (SDL, which MonoGame's window sits on).</summary>
internal static class WindowLimits
{
    private delegate void SetMinimumSize(IntPtr window, int width, int height);

    public static void SetMinimum(IntPtr window, int width, int height)
    {
        foreach (var name in new[] { "libSDL2-2.0.so.0", "SDL2", "libSDL2-2.0.0.dylib", "SDL2.dll" })
        {
            if (!NativeLibrary.TryLoad(name, typeof(Microsoft.Xna.Framework.Game).Assembly, null, out var library))
                continue;
            if (NativeLibrary.TryGetExport(library, "SDL_SetWindowMinimumSize", out var export))
            {
                Marshal.GetDelegateForFunctionPointer<SetMinimumSize>(export)(window, width, height);
                return;
            }
        }
        Log.Debug("The window's minimum size could not be set (SDL not found).");
    }
}
