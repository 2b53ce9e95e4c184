using System.Globalization;
using Microsoft.Xna.Framework;
using Starhelm.Engine.Core;

namespace Starhelm.Engine.MonoGame;

/// <summary>
/// Full screen and back. Under an X11 window manager it is the window manager's own full screen (taskbars go
/// below it, and one it makes by itself is followed); elsewhere SDL's desktop full screen; on a bare X server,
/// where nobody would honour either, a borderless window over the display. Leaving it puts the window back
/// exactly where it was and as large.
/// </summary>
internal sealed class FullScreenSwitch
{
    /// <summary>Frames the window manager's state is read again after a request or a resize (it answers asynchronously).</summary>
    private const int WatchFrames = 90;

    private enum Way
    {
        Sdl,
        WindowManager,
        Borderless,
    }

    private readonly GameWindow window;
    private readonly GraphicsDeviceManager graphics;
    private X11WindowManager? x11;
    private bool x11Looked;
    private Way way = Way.Sdl;
    private Rectangle windowedBounds;
    private int watchFrames;
    private bool logPending;
    // What was last asked of the window manager, until it answers: a second F11 before then undoes the first.
    private bool? asked;
    private Rectangle display;

    public FullScreenSwitch(GameWindow window, GraphicsDeviceManager graphics)
    {
        this.window = window;
        this.graphics = graphics;
    }

    public bool IsFullScreen { get; private set; }

    /// <summary>The window's client area the last time it was windowed and settled (what leaving full screen restores).</summary>
    public Rectangle WindowedBounds => windowedBounds;

    /// <summary>
    /// What to remember when the game closes: the window as it is now when it is plainly windowed (a resize or
    /// move a moment before closing counts, though the once-a-frame record waits for the window manager to
    /// settle), else the last windowed bounds.
    /// </summary>
    public Rectangle BoundsToKeep =>
        !IsFullScreen && asked == null && window.ClientBounds is { Width: > 0, Height: > 0 } now && now != display ? now : windowedBounds;

    /// <summary>Called whenever the back buffer changed size (so the host lays out and logs again).</summary>
    public Action? SizeApplied { get; init; }

    /// <summary>True once the X server says the window is gone (checked once a frame, before anything draws).</summary>
    public bool WindowGone()
    {
        X11()?.Touch();
        return X11ErrorHandlers.WindowGone;
    }

    public void Toggle() => Set(!(asked ?? IsFullScreen));

    public void Set(bool on)
    {
        if (on == (asked ?? IsFullScreen))
            return;
        display = DisplayBounds();
        if (on)
            Remember();
        var manager = X11();
        if (manager != null && manager.CanMakeFullScreen())
        {
            way = Way.WindowManager;
            manager.RequestFullScreen(on);
            asked = on;
            watchFrames = WatchFrames;
            return;
        }
        way = manager != null ? Way.Borderless : Way.Sdl;
        if (way == Way.Borderless)
            SetBorderless(on);
        else
            SetSdl(on);
        IsFullScreen = on;
        LogState();
        SizeApplied?.Invoke();
    }

    /// <summary>
    /// Once a frame: keeps the windowed bounds, and follows the window manager's full screen (asked for or made
    /// by itself). <paramref name="resized"/> says the window changed size since the last frame.
    /// </summary>
    public void Update(bool resized, bool away)
    {
        if (resized || display.Width == 0)
            display = DisplayBounds();
        var manager = X11();
        if (manager != null && (resized || watchFrames > 0) && way != Way.Borderless)
        {
            if (watchFrames > 0)
                watchFrames--;
            if (resized)
                watchFrames = Math.Max(watchFrames, 10);
            var state = manager.IsFullScreen();
            if (state == asked || watchFrames == 0)
                asked = null;
            if (state != IsFullScreen)
            {
                way = Way.WindowManager;
                IsFullScreen = state;
                logPending = true;
                watchFrames = Math.Max(watchFrames, 10);
            }
        }
        if (logPending && (Settled() || watchFrames == 0))
        {
            logPending = false;
            LogState();
        }
        if (!IsFullScreen && !away && !logPending && watchFrames == 0)
            Remember();
    }

    // The window manager answers in two steps (the state, then the new size): the line waits for both.
    private bool Settled()
    {
        var covers = window.ClientBounds.Size == display.Size;
        return IsFullScreen ? covers : !covers;
    }

    private void Remember()
    {
        var bounds = window.ClientBounds;
        if (bounds.Width > 0 && bounds.Height > 0 && bounds != display)
            windowedBounds = bounds;
    }

    private void LogState()
    {
        var bounds = window.ClientBounds;
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"{(IsFullScreen ? "Full screen" : "Windowed")}: {bounds.Width}x{bounds.Height}."));
    }

    private X11WindowManager? X11()
    {
        if (!x11Looked)
        {
            x11Looked = true;
            x11 = X11WindowManager.For(window.Handle);
        }
        return x11;
    }

    private Rectangle DisplayBounds()
    {
        var displays = SdlWindow.Displays();
        var index = SdlWindow.DisplayOf(window.Handle);
        if (index >= 0 && index < displays.Count)
            return displays[index].Bounds;
        var mode = Microsoft.Xna.Framework.Graphics.GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
        return new Rectangle(0, 0, mode.Width, mode.Height);
    }

    private void SetSdl(bool on)
    {
        graphics.IsFullScreen = on;
        if (!on)
        {
            graphics.PreferredBackBufferWidth = windowedBounds.Width;
            graphics.PreferredBackBufferHeight = windowedBounds.Height;
        }
        graphics.ApplyChanges();
        // MonoGame centres a window coming back from full screen; it goes back where the player had it.
        if (!on)
            window.Position = windowedBounds.Location;
    }

    /// <summary>
    /// Without a window manager SDL's full-screen request is not honoured: the back buffer grew to the display
    /// while the window kept its size. A borderless window over the display does the same job there.
    /// </summary>
    private void SetBorderless(bool on)
    {
        window.IsBorderless = on;
        graphics.PreferredBackBufferWidth = on ? display.Width : windowedBounds.Width;
        graphics.PreferredBackBufferHeight = on ? display.Height : windowedBounds.Height;
        if (on)
            window.Position = display.Location;
        graphics.ApplyChanges();
        if (!on)
            window.Position = windowedBounds.Location;
    }
}
