using System.Globalization;
using System.Runtime.InteropServices;
using Starhelm.Engine.Core;

namespace Starhelm.Engine.MonoGame;

/// <summary>
/// Xlib's error handlers, replacing its default ones, which print the error and end the process with exit code
/// 1 when the window is destroyed from outside (a drawing on a window that is gone) or the display goes away:
/// the game would end without saving what it has, and without a word in its own log. Installed before SDL opens
/// the display, so SDL's own handler, which passes errors on to the one it found, ends up here.
/// </summary>
internal static class X11ErrorHandlers
{
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int ErrorHandler(IntPtr display, IntPtr errorEvent);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int IoErrorHandler(IntPtr display);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr SetErrorHandler(ErrorHandler handler);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr SetIoErrorHandler(IoErrorHandler handler);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void GetVersionCall(IntPtr version);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int WindowInfoCall(IntPtr window, IntPtr info);

    private const byte BadWindow = 3;
    private const byte BadDrawable = 9;
    private const int X11Subsystem = 2;

    /// <summary>Past this many, further errors that do not end the game are not logged.</summary>
    private const int LoggedErrors = 20;

    // Xlib keeps only the function pointers: the delegates live here for the whole process.
    private static readonly ErrorHandler OnError = HandleError;
    private static readonly IoErrorHandler OnIoError = HandleIoError;
    private static bool installed;
    private static long windowId;
    private static volatile bool windowGone;
    private static int errorsLogged;
    private static int ioErrors;

    /// <summary>The X window was destroyed from outside; the host ends the game as if it had been closed.</summary>
    public static bool WindowGone => windowGone;

    /// <summary>
    /// Runs when the game's window is destroyed from outside or the connection to the display is lost, just
    /// before the process ends: the host saves what can be saved here. Nothing may draw after it (the GL
    /// driver would work on a window X has freed), so the process ends as soon as it returns.
    /// </summary>
    public static Action? WindowLost { get; set; }

    /// <summary>Installs the handlers on Linux under X; elsewhere, or without libX11, does nothing.</summary>
    public static void Install()
    {
        if (installed || !OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            return;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)
            || !NativeLibrary.TryGetExport(x11, "XSetErrorHandler", out var setError)
            || !NativeLibrary.TryGetExport(x11, "XSetIOErrorHandler", out var setIoError))
        {
            Log.Debug("libX11 was not found: X errors keep Xlib's own handling.");
            return;
        }
        installed = true;
        Marshal.GetDelegateForFunctionPointer<SetErrorHandler>(setError)(OnError);
        Marshal.GetDelegateForFunctionPointer<SetIoErrorHandler>(setIoError)(OnIoError);
    }

    /// <summary>
    /// Names the game's window (SDL's), so an error on it, and only on it, tells that it is gone. Until it is
    /// named, any error on a window or a drawable does.
    /// </summary>
    public static void Watch(IntPtr sdlWindow)
    {
        if (!installed)
            return;
        var getVersion = SdlLibrary.Function<GetVersionCall>("SDL_GetVersion");
        var windowInfo = SdlLibrary.Function<WindowInfoCall>("SDL_GetWindowWMInfo");
        if (getVersion == null || windowInfo == null)
            return;
        // SDL_SysWMinfo: the version (three bytes), the subsystem (an int at 4), then for X11 the display and
        // the window (at 8 and 16) in a union of 64 bytes.
        var info = Marshal.AllocHGlobal(128);
        try
        {
            for (var i = 0; i < 128; i++)
                Marshal.WriteByte(info, i, 0);
            getVersion(info);
            if (windowInfo(sdlWindow, info) != 0 && Marshal.ReadInt32(info, 4) == X11Subsystem)
                Interlocked.Exchange(ref windowId, Marshal.ReadInt64(info, 16));
        }
        finally
        {
            Marshal.FreeHGlobal(info);
        }
    }

    private static int HandleError(IntPtr display, IntPtr e)
    {
        try
        {
            // XErrorEvent: the resource at 16, the error, request and minor codes at 32, 33 and 34.
            var resource = Marshal.ReadInt64(e, 16);
            var code = Marshal.ReadByte(e, 32);
            var request = Marshal.ReadByte(e, 33);
            var ours = Interlocked.Read(ref windowId);
            if (code is BadWindow or BadDrawable && (ours == 0 || resource == ours))
            {
                if (!windowGone)
                {
                    windowGone = true;
                    Log.Warning(string.Create(CultureInfo.InvariantCulture,
                        $"The window was destroyed from outside (X error {Name(code)} on request {request}); the game closes."));
                    // The driver call that failed would go on with what X gave back: the game ends here instead.
                    EndWithoutWindow();
                }
                return 0;
            }
            if (Interlocked.Increment(ref errorsLogged) <= LoggedErrors)
                Log.Warning(string.Create(CultureInfo.InvariantCulture,
                    $"X error {Name(code)} (code {code}) on request {request}, resource 0x{resource:x}; the game goes on."));
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // Nothing may leave a callback that Xlib called.
            Console.Error.WriteLine($"Handling an X error failed: {ex.Message}");
        }
        return 0;
    }

    private static int HandleIoError(IntPtr display)
    {
        // Whatever the saving below does to the dead connection comes back here: end at once then.
        if (Interlocked.Increment(ref ioErrors) == 1)
        {
            Log.Warning($"The connection to the display {Environment.GetEnvironmentVariable("DISPLAY")} was lost; the game closes.");
            EndWithoutWindow();
        }
        // Xlib ends the process when this returns; ending here keeps the exit code of a closed window.
        ProcessEnd.Now(0);
        return 0;
    }

    /// <summary>Saves through <see cref="WindowLost"/> and ends the process with the exit code of a closed window.</summary>
    public static void EndWithoutWindow()
    {
        try
        {
            WindowLost?.Invoke();
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            Log.Error($"Closing without the window failed: {ex.Message}");
        }
        ProcessEnd.Now(0);
    }

    private static string Name(byte code) => code switch
    {
        BadWindow => "BadWindow",
        BadDrawable => "BadDrawable",
        8 => "BadMatch",
        10 => "BadAccess",
        11 => "BadAlloc",
        _ => "#" + code.ToString(CultureInfo.InvariantCulture),
    };
}
