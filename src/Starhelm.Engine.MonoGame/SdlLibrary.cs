using System.Runtime.InteropServices;

namespace Starhelm.Engine.MonoGame;

/// <summary>
/// The SDL 2 library MonoGame's window sits on, for the few calls MonoGame does not pass on (display work
/// areas, window flags, the native window). A missing library or function gives null: the callers then go
/// without.
/// </summary>
internal static class SdlLibrary
{
    private static readonly string[] Names = ["libSDL2-2.0.so.0", "SDL2", "libSDL2-2.0.0.dylib", "SDL2.dll"];
    private static IntPtr handle;
    private static bool searched;

    /// <summary>The function <paramref name="name"/> as a delegate, or null when SDL or the function is not there.</summary>
    public static T? Function<T>(string name) where T : Delegate
    {
        var library = Library();
        if (library == IntPtr.Zero || !NativeLibrary.TryGetExport(library, name, out var export))
            return null;
        return Marshal.GetDelegateForFunctionPointer<T>(export);
    }

    private static IntPtr Library()
    {
        if (searched)
            return handle;
        searched = true;
        foreach (var name in Names)
        {
            if (NativeLibrary.TryLoad(name, typeof(Microsoft.Xna.Framework.Game).Assembly, null, out handle))
                return handle;
        }
        handle = IntPtr.Zero;
        return handle;
    }
}
