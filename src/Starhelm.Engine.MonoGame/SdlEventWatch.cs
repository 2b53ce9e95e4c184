using System.Runtime.InteropServices;
using Starhelm.Engine.Core;
using Starhelm.Engine.Input;

namespace Starhelm.Engine.MonoGame;

/// <summary>
/// Hears SDL's mouse and key events as SDL queues them (an event watch), before MonoGame polls its devices
/// once a frame: presses and releases that fall between two frames are kept in order, and a key press comes
/// with the modifiers held at that moment.
/// </summary>
internal sealed class SdlEventWatch : IDisposable
{
    /// <summary>A mouse event in window pixels, as SDL reported it.</summary>
    public readonly record struct WindowEvent(PointerEventKind Kind, int X, int Y);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int EventFilter(IntPtr userData, IntPtr sdlEvent);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void WatchCall(EventFilter filter, IntPtr userData);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate uint WindowIdCall(IntPtr window);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate uint GlobalMouseCall(out int x, out int y);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int SetHintCall([MarshalAs(UnmanagedType.LPUTF8Str)] string name, [MarshalAs(UnmanagedType.LPUTF8Str)] string value);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void WindowPositionCall(IntPtr window, out int x, out int y);

    // SDL_EventType and the fields read, at their offsets in SDL 2's event structures.
    private const uint WindowEventType = 0x200;
    private const uint KeyDownType = 0x300;
    private const uint MouseMotionType = 0x400;
    private const uint MouseButtonDownType = 0x401;
    private const uint MouseButtonUpType = 0x402;
    private const byte WindowMoved = 4;
    private const byte WindowLeave = 11;
    private const byte LeftButton = 1;
    private const uint LeftButtonMask = 1;
    private const uint TouchMouseId = uint.MaxValue;
    private const int ReturnKey = 13;
    private const int KeypadEnterKey = 0x40000058;
    private const int AltModifiers = 0x0100 | 0x0200;

    private readonly object gate = new();
    private readonly List<WindowEvent> pointer = [];
    private readonly Queue<bool> enterWithAlt = new();
    private readonly EventFilter filter;
    private readonly WatchCall? removeWatch;
    private readonly GlobalMouseCall? globalMouse;
    private readonly WindowPositionCall? windowPosition;
    private readonly IntPtr window;
    private readonly uint windowId;
    private bool positionKnown;
    private bool attached;

    private SdlEventWatch(IntPtr window, uint windowId, WatchCall addWatch, WatchCall? removeWatch)
    {
        this.window = window;
        this.windowId = windowId;
        this.removeWatch = removeWatch;
        globalMouse = SdlLibrary.Function<GlobalMouseCall>("SDL_GetGlobalMouseState");
        windowPosition = SdlLibrary.Function<WindowPositionCall>("SDL_GetWindowPosition");
        // SDL keeps only the function pointer: the delegate lives in this field as long as the watch is attached.
        filter = OnEvent;
        addWatch(filter, IntPtr.Zero);
        attached = true;
    }

    /// <summary>A watch on the window's events, or null when SDL cannot be reached (the reader then polls).</summary>
    public static SdlEventWatch? Attach(IntPtr window)
    {
        var add = SdlLibrary.Function<WatchCall>("SDL_AddEventWatch");
        var id = SdlLibrary.Function<WindowIdCall>("SDL_GetWindowID");
        if (add == null || id == null || window == IntPtr.Zero)
        {
            Log.Warning("SDL's event watch is not available: a click shorter than a frame may be missed.");
            return null;
        }
        // The click that gives the window the focus is a click too: SDL drops a press that follows the focus
        // within a few milliseconds unless told otherwise.
        SdlLibrary.Function<SetHintCall>("SDL_SetHint")?.Invoke("SDL_MOUSE_FOCUS_CLICKTHROUGH", "1");
        return new SdlEventWatch(window, id(window), add, SdlLibrary.Function<WatchCall>("SDL_DelEventWatch"));
    }

    /// <summary>Moves the mouse events seen since the last call into <paramref name="into"/>, oldest first.</summary>
    public void TakePointerEvents(List<WindowEvent> into)
    {
        lock (gate)
        {
            into.AddRange(pointer);
            pointer.Clear();
        }
    }

    /// <summary>
    /// For a press of Enter that MonoGame reports: whether Alt was held when it went down. Each of SDL's Enter
    /// presses is reported once by MonoGame, in the same order, right after the watch saw it.
    /// </summary>
    public bool TakeEnterWithAlt()
    {
        lock (gate)
            return enterWithAlt.TryDequeue(out var alt) && alt;
    }

    /// <summary>
    /// Ends a frame's events: MonoGame has reported every press the watch saw by now, so none left over can
    /// be paired with a later one.
    /// </summary>
    public void EndFrame()
    {
        lock (gate)
            enterWithAlt.Clear();
    }

    /// <summary>The left button as the system has it now, or null when that cannot be asked.</summary>
    public bool? LeftButtonHeld() => globalMouse == null ? null : (globalMouse(out _, out _) & LeftButtonMask) != 0;

    public void Dispose()
    {
        if (!attached)
            return;
        attached = false;
        removeWatch?.Invoke(filter, IntPtr.Zero);
    }

    private int OnEvent(IntPtr userData, IntPtr e)
    {
        try
        {
            var type = (uint)Marshal.ReadInt32(e, 0);
            switch (type)
            {
                case MouseMotionType when IsOwnMouse(e):
                    lock (gate)
                    {
                        positionKnown = true;
                        pointer.Add(new WindowEvent(PointerEventKind.Move, Marshal.ReadInt32(e, 20), Marshal.ReadInt32(e, 24)));
                    }
                    break;
                case MouseButtonDownType or MouseButtonUpType when IsOwnMouse(e) && Marshal.ReadByte(e, 16) == LeftButton:
                    OnButton(type == MouseButtonDownType ? PointerEventKind.Down : PointerEventKind.Up, Marshal.ReadInt32(e, 20), Marshal.ReadInt32(e, 24));
                    break;
                case WindowEventType when (uint)Marshal.ReadInt32(e, 8) == windowId:
                    OnWindowEvent(Marshal.ReadByte(e, 12));
                    break;
                case KeyDownType:
                    var key = Marshal.ReadInt32(e, 20);
                    if (key is ReturnKey or KeypadEnterKey)
                    {
                        var alt = (Marshal.ReadInt16(e, 24) & AltModifiers) != 0;
                        lock (gate)
                            enterWithAlt.Enqueue(alt);
                    }
                    break;
            }
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // Nothing may leave a callback that native code called.
            Log.Error($"Reading an SDL event failed: {ex.Message}");
        }
        return 1;
    }

    // The mouse of this window; touches that SDL also reports as a mouse come through the touch panel.
    // A press before SDL has placed the pointer over any window comes without one (window 0).
    private bool IsOwnMouse(IntPtr e) =>
        (uint)Marshal.ReadInt32(e, 8) is var id && (id == windowId || id == 0) && (uint)Marshal.ReadInt32(e, 12) != TouchMouseId;

    private void OnWindowEvent(byte what)
    {
        lock (gate)
        {
            if (what == WindowLeave)
                pointer.Add(new WindowEvent(PointerEventKind.Leave, 0, 0));
            // A window that moves under a still pointer gets no motion: SDL's idea of where the pointer is in
            // the window is wrong until the pointer moves.
            else if (what == WindowMoved)
                positionKnown = false;
        }
    }

    private void OnButton(PointerEventKind kind, int x, int y)
    {
        bool known;
        lock (gate)
            known = positionKnown;
        // Before the pointer has moved over the window, or since the window moved under it, SDL reports a press
        // where it last saw the pointer; the system knows where it is.
        if (!known && globalMouse != null && windowPosition != null)
        {
            globalMouse(out var gx, out var gy);
            windowPosition(window, out var wx, out var wy);
            (x, y) = (gx - wx, gy - wy);
        }
        lock (gate)
            pointer.Add(new WindowEvent(kind, x, y));
    }
}
