using System.Runtime.InteropServices;

namespace Starhelm.Engine.MonoGame;

/// <summary>
/// Full screen as an X11 window manager gives it (the _NET_WM_STATE_FULLSCREEN state of the window): asked
/// for by a message to the root window, read back from the window's own state, so a full screen the window
/// manager made by itself is seen too. Uses SDL's own connection to the X server, on the main thread only.
/// </summary>
internal sealed partial class X11WindowManager
{
    private const string X11 = "libX11.so.6";
    private const int ClientMessage = 33;
    private const long SubstructureNotifyMask = 1L << 19;
    private const long SubstructureRedirectMask = 1L << 20;
    private const nuint AtomType = 4;
    private const nuint WindowType = 33;
    private const int StateRemove = 0;
    private const int StateAdd = 1;
    private const int SourceApplication = 1;

    private readonly IntPtr display;
    private readonly nuint window;
    private readonly nuint root;
    private readonly nuint netWmState;
    private readonly nuint fullScreenAtom;
    private readonly nuint netSupported;
    private readonly nuint supportingWmCheck;

    [StructLayout(LayoutKind.Explicit, Size = 192)]
    private struct ClientMessageEvent
    {
        [FieldOffset(0)] public int Type;
        [FieldOffset(8)] public nuint Serial;
        [FieldOffset(16)] public int SendEvent;
        [FieldOffset(24)] public IntPtr Display;
        [FieldOffset(32)] public nuint Window;
        [FieldOffset(40)] public nuint MessageType;
        [FieldOffset(48)] public int Format;
        [FieldOffset(56)] public nint Data0;
        [FieldOffset(64)] public nint Data1;
        [FieldOffset(72)] public nint Data2;
        [FieldOffset(80)] public nint Data3;
        [FieldOffset(88)] public nint Data4;
    }

    private X11WindowManager(IntPtr display, nuint window)
    {
        this.display = display;
        this.window = window;
        root = XDefaultRootWindow(display);
        netWmState = XInternAtom(display, "_NET_WM_STATE", 0);
        fullScreenAtom = XInternAtom(display, "_NET_WM_STATE_FULLSCREEN", 0);
        netSupported = XInternAtom(display, "_NET_SUPPORTED", 0);
        supportingWmCheck = XInternAtom(display, "_NET_SUPPORTING_WM_CHECK", 0);
    }

    /// <summary>The window's X11 side, or null when it is not an X11 window (or Xlib is missing).</summary>
    public static X11WindowManager? For(IntPtr sdlWindow)
    {
        if (!SdlWindow.X11Handles(sdlWindow, out var display, out var xWindow))
            return null;
        try
        {
            return new X11WindowManager(display, xWindow);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Core.Log.Warning($"The X11 library cannot be used ({e.Message}); full screen is a borderless window.");
            return null;
        }
    }

    /// <summary>A window manager runs that says it makes windows full screen (a bare X server has none).</summary>
    public bool CanMakeFullScreen()
    {
        var check = ReadAtoms(root, supportingWmCheck, WindowType);
        return check.Length > 0 && ReadAtoms(root, netSupported, AtomType).Contains(fullScreenAtom);
    }

    /// <summary>The window manager shows the window full screen.</summary>
    public bool IsFullScreen() => ReadAtoms(window, netWmState, AtomType).Contains(fullScreenAtom);

    /// <summary>
    /// Asks the X server about the window, so a window destroyed from outside shows as an X error here, before
    /// the GL driver draws to it (which, finding no window, corrupts its memory).
    /// </summary>
    public void Touch() => ReadAtoms(window, netWmState, AtomType);

    /// <summary>Asks the window manager to show the window full screen, or not; it answers by changing the state.</summary>
    public void RequestFullScreen(bool on)
    {
        var message = new ClientMessageEvent
        {
            Type = ClientMessage,
            SendEvent = 1,
            Display = display,
            Window = window,
            MessageType = netWmState,
            Format = 32,
            Data0 = on ? StateAdd : StateRemove,
            Data1 = (nint)fullScreenAtom,
            Data3 = SourceApplication,
        };
        XSendEvent(display, root, 0, (nint)(SubstructureRedirectMask | SubstructureNotifyMask), ref message);
        XFlush(display);
    }

    private unsafe nuint[] ReadAtoms(nuint owner, nuint property, nuint type)
    {
        // A window that is gone answers with an error, and then nothing it gives back may be touched, nor freed.
        if (X11ErrorHandlers.WindowGone)
            return [];
        var status = XGetWindowProperty(display, owner, property, 0, 64, 0, type,
            out _, out var format, out var count, out _, out var data);
        if (status != 0)
            return [];
        try
        {
            if (data == IntPtr.Zero || format != 32 || count == 0)
                return [];
            // Format-32 items come as C longs, whatever the X server's word size.
            var items = new nuint[(int)count];
            for (var i = 0; i < items.Length; i++)
                items[i] = ((nuint*)data)[i];
            return items;
        }
        finally
        {
            if (data != IntPtr.Zero)
                XFree(data);
        }
    }

    [LibraryImport(X11)]
    private static partial nuint XDefaultRootWindow(IntPtr display);

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nuint XInternAtom(IntPtr display, string name, int onlyIfExists);

    [LibraryImport(X11)]
    private static partial int XGetWindowProperty(IntPtr display, nuint window, nuint property, nint offset, nint length, int delete,
        nuint requestedType, out nuint actualType, out int actualFormat, out nuint itemCount, out nuint bytesAfter, out IntPtr data);

    [LibraryImport(X11)]
    private static partial int XSendEvent(IntPtr display, nuint window, int propagate, nint eventMask, ref ClientMessageEvent message);

    [LibraryImport(X11)]
    private static partial int XFlush(IntPtr display);

    [LibraryImport(X11)]
    private static partial int XFree(IntPtr data);
}
