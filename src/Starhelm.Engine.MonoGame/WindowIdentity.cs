using System.Runtime.InteropServices;

namespace Starhelm.Engine.MonoGame;

/// <summary>
/// The name the desktop knows the window by (the X11 WM_CLASS, the Wayland app id): taskbars group and label
/// the window by it, and the desktop entry matches it. SDL reads it from the process environment when its
/// video starts, so it is set before the window host is made; the runtime's own environment is not the C
/// library's, hence setenv.
/// </summary>
public static partial class WindowIdentity
{
    private static readonly string[] Variables = ["SDL_VIDEO_X11_WMCLASS", "SDL_VIDEO_WAYLAND_WMCLASS"];

    public static void Apply(string name)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
            return;
        foreach (var variable in Variables)
        {
            // One the player set on purpose stays.
            if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable(variable)))
                SetEnvironment(variable, name, 1);
        }
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnvironment(string name, string value, int overwrite);
}
