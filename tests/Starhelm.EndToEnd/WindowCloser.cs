using System.Runtime.InteropServices;

namespace Starhelm.EndToEnd;

/// <summary>
/// Asks a window to close the way a window manager's close button does (a WM_DELETE_WINDOW message), which
/// Xvfb without a window manager has no other way to send.
/// </summary>
internal static partial class WindowCloser
{
    private const string X11 = "libX11.so.6";

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XInternAtom(IntPtr display, string name, int onlyIfExists);

    [LibraryImport(X11)]
    private static partial int XSendEvent(IntPtr display, IntPtr window, int propagate, IntPtr mask, long[] e);

    [LibraryImport(X11)]
    private static partial int XFlush(IntPtr display);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(IntPtr display);

    public static void RequestClose(string displayName, string windowId)
    {
        var display = XOpenDisplay(displayName);
        if (display == IntPtr.Zero)
            throw new InvalidOperationException($"Cannot open the X display {displayName}.");
        try
        {
            var window = (IntPtr)long.Parse(windowId, System.Globalization.CultureInfo.InvariantCulture);
            // An XClientMessageEvent laid out in the 24 longs of an XEvent (64-bit).
            var e = new long[24];
            e[0] = 33;                                              // ClientMessage
            e[2] = 1;                                               // send_event
            e[3] = display;
            e[4] = window;
            e[5] = XInternAtom(display, "WM_PROTOCOLS", 0);
            e[6] = 32;                                              // format
            e[7] = XInternAtom(display, "WM_DELETE_WINDOW", 0);
            XSendEvent(display, window, 0, IntPtr.Zero, e);
            XFlush(display);
        }
        finally
        {
            XCloseDisplay(display);
        }
    }
}
