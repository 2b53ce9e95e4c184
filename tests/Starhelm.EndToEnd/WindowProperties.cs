using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace Starhelm.EndToEnd;

/// <summary>
/// Reads what a window tells the window manager (its class, its state, its icon) and asks for full screen the
/// way a window manager's own key or menu would: straight from the X server, through Xlib.
/// </summary>
internal static partial class WindowProperties
{
    private const string X11 = "libX11.so.6";
    private const int ClientMessage = 33;
    private const long SubstructureNotifyMask = 1L << 19;
    private const long SubstructureRedirectMask = 1L << 20;

    /// <summary>The window's WM_CLASS: its instance and class names.</summary>
    public static string[] Class(string displayName, string windowId) =>
        WithDisplay(displayName, display =>
            Encoding.UTF8.GetString(Read(display, Window(windowId), "WM_CLASS", 8)).Split('\0', StringSplitOptions.RemoveEmptyEntries));

    /// <summary>The names of the window's _NET_WM_STATE atoms ("_NET_WM_STATE_FULLSCREEN", ...).</summary>
    public static string[] State(string displayName, string windowId) =>
        WithDisplay(displayName, display => Longs(Read(display, Window(windowId), "_NET_WM_STATE", 32)).Select(atom => AtomName(display, atom)).ToArray());

    /// <summary>The sizes of the pictures in the window's _NET_WM_ICON (each is its width and height, then its pixels).</summary>
    public static List<(int Width, int Height)> IconSizes(string displayName, string windowId) =>
        WithDisplay(displayName, display =>
        {
            var values = Longs(Read(display, Window(windowId), "_NET_WM_ICON", 32));
            var sizes = new List<(int, int)>();
            for (var i = 0; i + 1 < values.Length; i += 2 + (int)(values[i] * values[i + 1]))
                sizes.Add(((int)values[i], (int)values[i + 1]));
            return sizes;
        });

    /// <summary>The frame the window manager drew around the window (_NET_FRAME_EXTENTS: left, right, top, bottom).</summary>
    public static long[] FrameExtents(string displayName, string windowId) =>
        WithDisplay(displayName, display => Longs(Read(display, Window(windowId), "_NET_FRAME_EXTENTS", 32)));

    /// <summary>A window manager answers on this display (it has set _NET_SUPPORTING_WM_CHECK on the root window).</summary>
    public static bool WindowManagerRuns(string displayName) =>
        WithDisplay(displayName, display => Read(display, XDefaultRootWindow(display), "_NET_SUPPORTING_WM_CHECK", 32).Length > 0);

    /// <summary>Asks the window manager to put the window in full screen, or out of it, as its own menu would.</summary>
    public static void RequestFullScreen(string displayName, string windowId, bool on) =>
        WithDisplay(displayName, display =>
        {
            var e = new long[24];
            e[0] = ClientMessage;
            e[2] = 1;
            e[3] = display;
            e[4] = Window(windowId);
            e[5] = XInternAtom(display, "_NET_WM_STATE", 0);
            e[6] = 32;
            e[7] = on ? 1 : 0;
            e[8] = XInternAtom(display, "_NET_WM_STATE_FULLSCREEN", 0);
            // Source 2: a pager or the window manager's own controls, not the program.
            e[10] = 2;
            XSendEvent(display, XDefaultRootWindow(display), 0, (IntPtr)(SubstructureRedirectMask | SubstructureNotifyMask), e);
            XFlush(display);
            return true;
        });

    private static IntPtr Window(string windowId) => (IntPtr)long.Parse(windowId, CultureInfo.InvariantCulture);

    private static T WithDisplay<T>(string name, Func<IntPtr, T> use)
    {
        var display = XOpenDisplay(name);
        if (display == IntPtr.Zero)
            throw new InvalidOperationException($"Cannot open the X display {name}.");
        try
        {
            return use(display);
        }
        finally
        {
            XCloseDisplay(display);
        }
    }

    private static byte[] Read(IntPtr display, IntPtr window, string property, int format)
    {
        var atom = XInternAtom(display, property, 0);
        // After an error nothing given back may be touched, nor freed.
        if (XGetWindowProperty(display, window, atom, 0, 1 << 20, 0, IntPtr.Zero, out _, out var actualFormat, out var count, out _, out var data) != 0
            || data == IntPtr.Zero)
            return [];
        try
        {
            if (actualFormat != format)
                return [];
            // Format 32 comes as C longs, 8 bytes each here.
            var bytes = new byte[(int)count * (format == 32 ? IntPtr.Size : format / 8)];
            Marshal.Copy(data, bytes, 0, bytes.Length);
            return bytes;
        }
        finally
        {
            XFree(data);
        }
    }

    private static long[] Longs(byte[] bytes)
    {
        var values = new long[bytes.Length / 8];
        Buffer.BlockCopy(bytes, 0, values, 0, values.Length * 8);
        return values;
    }

    private static string AtomName(IntPtr display, long atom)
    {
        var name = XGetAtomName(display, (IntPtr)atom);
        try
        {
            return Marshal.PtrToStringUTF8(name) ?? "";
        }
        finally
        {
            XFree(name);
        }
    }

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport(X11)]
    private static partial IntPtr XDefaultRootWindow(IntPtr display);

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XInternAtom(IntPtr display, string name, int onlyIfExists);

    [LibraryImport(X11)]
    private static partial IntPtr XGetAtomName(IntPtr display, IntPtr atom);

    [LibraryImport(X11)]
    private static partial int XGetWindowProperty(IntPtr display, IntPtr window, IntPtr property, IntPtr offset, IntPtr length, int delete,
        IntPtr requestedType, out IntPtr actualType, out int actualFormat, out IntPtr itemCount, out IntPtr bytesAfter, out IntPtr data);

    [LibraryImport(X11)]
    private static partial int XSendEvent(IntPtr display, IntPtr window, int propagate, IntPtr mask, long[] e);

    [LibraryImport(X11)]
    private static partial int XFlush(IntPtr display);

    [LibraryImport(X11)]
    private static partial int XFree(IntPtr data);
}
