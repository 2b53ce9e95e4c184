using System.Runtime.InteropServices;

namespace Starhelm.Engine.MonoGame;

/// <summary>The SDL 2 that MonoGame's window runs on (its own bundled copy), for the few calls MonoGame does not offer.</summary>
internal static class SdlLibrary
{
    private static readonly string[] Names = ["libSDL2-2.0.so.0", "SDL2", "libSDL2-2.0.0.dylib", "SDL2.dll"];
    private static readonly Lazy<IntPtr> Handle = new(Load);

    /// <summary>The function <paramref name="name"/> as a delegate, or null when SDL or the function is not there.</summary>
    public static T? Function<T>(string name) where T : Delegate =>
        Handle.Value != IntPtr.Zero && NativeLibrary.TryGetExport(Handle.Value, name, out var export)
            ? Marshal.GetDelegateForFunctionPointer<T>(export)
            : null;

    private static IntPtr Load()
    {
        foreach (var name in Names)
        {
            if (NativeLibrary.TryLoad(name, typeof(Microsoft.Xna.Framework.Game).Assembly, null, out var library))
                return library;
        }
        return IntPtr.Zero;
    }
}
