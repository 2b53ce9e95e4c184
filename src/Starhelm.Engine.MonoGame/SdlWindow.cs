using System.Runtime.InteropServices;
using Microsoft.Xna.Framework;

namespace Starhelm.Engine.MonoGame;

/// <summary>What SDL knows of the window and the displays that MonoGame does not tell.</summary>
internal static class SdlWindow
{
    public const uint Shown = 0x4;
    public const uint Hidden = 0x8;
    public const uint Minimized = 0x40;
    private const int X11Subsystem = 2;

    [StructLayout(LayoutKind.Sequential)]
    private struct SdlRect
    {
        public int X;
        public int Y;
        public int W;
        public int H;
    }

    // SDL_SysWMinfo: the version (3 bytes), the subsystem, then a union whose X11 member is (Display*, Window).
    [StructLayout(LayoutKind.Explicit, Size = 136)]
    private struct WmInfo
    {
        [FieldOffset(0)] public byte Major;
        [FieldOffset(1)] public byte Minor;
        [FieldOffset(2)] public byte Patch;
        [FieldOffset(4)] public int Subsystem;
        [FieldOffset(8)] public IntPtr X11Display;
        [FieldOffset(16)] public nuint X11Window;
    }

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate uint GetWindowFlagsFunction(IntPtr window);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int GetNumVideoDisplaysFunction();

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int GetDisplayRectFunction(int display, out SdlRect rect);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int GetWindowDisplayIndexFunction(IntPtr window);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int GetWindowWmInfoFunction(IntPtr window, ref WmInfo info);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int GetWindowBordersSizeFunction(IntPtr window, out int top, out int left, out int bottom, out int right);

    private static readonly GetWindowFlagsFunction? GetWindowFlags = SdlLibrary.Function<GetWindowFlagsFunction>("SDL_GetWindowFlags");
    private static readonly GetNumVideoDisplaysFunction? GetNumVideoDisplays = SdlLibrary.Function<GetNumVideoDisplaysFunction>("SDL_GetNumVideoDisplays");
    private static readonly GetDisplayRectFunction? GetDisplayBounds = SdlLibrary.Function<GetDisplayRectFunction>("SDL_GetDisplayBounds");
    private static readonly GetDisplayRectFunction? GetDisplayUsableBounds = SdlLibrary.Function<GetDisplayRectFunction>("SDL_GetDisplayUsableBounds");
    private static readonly GetWindowDisplayIndexFunction? GetWindowDisplayIndex = SdlLibrary.Function<GetWindowDisplayIndexFunction>("SDL_GetWindowDisplayIndex");
    private static readonly GetWindowWmInfoFunction? GetWindowWmInfo = SdlLibrary.Function<GetWindowWmInfoFunction>("SDL_GetWindowWMInfo");
    private static readonly GetWindowBordersSizeFunction? GetWindowBordersSize = SdlLibrary.Function<GetWindowBordersSizeFunction>("SDL_GetWindowBordersSize");

    /// <summary>The window's SDL flags (0 when SDL cannot be asked).</summary>
    public static uint Flags(IntPtr window) => GetWindowFlags?.Invoke(window) ?? 0;

    /// <summary>Minimised, or hidden by the window manager: nothing of the window can be seen.</summary>
    public static bool IsAway(IntPtr window) => (Flags(window) & (Minimized | Hidden)) != 0;

    public static bool IsMinimized(IntPtr window) => (Flags(window) & Minimized) != 0;

    /// <summary>Every display's whole area and its work area (without taskbars and docks), display 0 first.</summary>
    public static List<DisplayArea> Displays()
    {
        var displays = new List<DisplayArea>();
        var count = GetNumVideoDisplays?.Invoke() ?? 0;
        for (var i = 0; i < count; i++)
        {
            if (GetDisplayBounds == null || GetDisplayBounds(i, out var bounds) != 0)
                continue;
            var usable = bounds;
            if (GetDisplayUsableBounds == null || GetDisplayUsableBounds(i, out usable) != 0 || usable.W <= 0 || usable.H <= 0)
                usable = bounds;
            displays.Add(new DisplayArea(ToRectangle(bounds), ToRectangle(usable)));
        }
        return displays;
    }

    /// <summary>The display the window is on, or -1.</summary>
    public static int DisplayOf(IntPtr window) => GetWindowDisplayIndex?.Invoke(window) ?? -1;

    /// <summary>The window manager's frame around the window (zero without one).</summary>
    public static (int Top, int Left, int Bottom, int Right) Borders(IntPtr window)
    {
        if (GetWindowBordersSize == null || GetWindowBordersSize(window, out var top, out var left, out var bottom, out var right) != 0)
            return (0, 0, 0, 0);
        return (top, left, bottom, right);
    }

    /// <summary>The X display connection and window id behind an SDL window on X11; false on any other system.</summary>
    public static bool X11Handles(IntPtr window, out IntPtr display, out nuint xWindow)
    {
        display = IntPtr.Zero;
        xWindow = 0;
        if (GetWindowWmInfo == null || !OperatingSystem.IsLinux())
            return false;
        var info = new WmInfo { Major = 2, Minor = 0, Patch = 18 };
        if (GetWindowWmInfo(window, ref info) == 0 || info.Subsystem != X11Subsystem)
            return false;
        display = info.X11Display;
        xWindow = info.X11Window;
        return display != IntPtr.Zero && xWindow != 0;
    }

    private static Rectangle ToRectangle(SdlRect r) => new(r.X, r.Y, r.W, r.H);
}
