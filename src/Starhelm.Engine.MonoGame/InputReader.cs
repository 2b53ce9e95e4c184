using System.Globalization;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;
using Starhelm.Engine.Core;
using Starhelm.Engine.Input;
using Key = Starhelm.Engine.Input.Key;
using SVector2 = System.Numerics.Vector2;
using XKeys = Microsoft.Xna.Framework.Input.Keys;

namespace Starhelm.Engine.MonoGame;

/// <summary>
/// Reads the devices once per frame into an input snapshot: the left mouse button as finger 0, touch-screen
/// fingers after it, the keys that went down this frame and where the pointer hovers. The mouse and the keys
/// come from the window's events, in order, so nothing shorter than a frame is lost. Positions are viewport
/// units (x 0..1 from the left, y 0..1 from the bottom).
/// </summary>
internal sealed class InputReader
{
    private static readonly (XKeys From, Key To)[] KeyMap =
    [
        (XKeys.Left, Key.Left), (XKeys.Right, Key.Right), (XKeys.Up, Key.Up), (XKeys.Down, Key.Down),
        (XKeys.A, Key.A), (XKeys.D, Key.D), (XKeys.S, Key.S), (XKeys.W, Key.W),
        (XKeys.Enter, Key.Enter), (XKeys.Space, Key.Space), (XKeys.Escape, Key.Escape), (XKeys.Back, Key.Back),
        (XKeys.F11, Key.F11), (XKeys.F12, Key.F12), (XKeys.Tab, Key.Tab), (XKeys.PageUp, Key.PageUp), (XKeys.PageDown, Key.PageDown),
        (XKeys.D1, Key.Digit1), (XKeys.D2, Key.Digit2), (XKeys.D3, Key.Digit3), (XKeys.D4, Key.Digit4), (XKeys.D5, Key.Digit5),
        (XKeys.D6, Key.Digit6), (XKeys.D7, Key.Digit7), (XKeys.D8, Key.Digit8), (XKeys.D9, Key.Digit9),
        (XKeys.NumPad1, Key.Digit1), (XKeys.NumPad2, Key.Digit2), (XKeys.NumPad3, Key.Digit3), (XKeys.NumPad4, Key.Digit4),
        (XKeys.NumPad5, Key.Digit5), (XKeys.NumPad6, Key.Digit6), (XKeys.NumPad7, Key.Digit7), (XKeys.NumPad8, Key.Digit8),
        (XKeys.NumPad9, Key.Digit9),
    ];

    private const int MouseFinger = 0;

    /// <summary>Set to 1, every input the game sees is logged (the window tests wait for these lines).</summary>
    public const string LogVariable = "STARHELM_LOG_INPUT";

    private readonly InputSnapshot snapshot = new();
    private readonly PointerTracker mouse = new(MouseFinger);
    private readonly List<SdlEventWatch.WindowEvent> windowEvents = [];
    private readonly HashSet<XKeys> tapped = [];
    private readonly HashSet<XKeys> held = [];
    private readonly List<string> keyLines = [];
    private readonly bool logInput = Environment.GetEnvironmentVariable(LogVariable) == "1";
    private readonly WheelReader wheel = new();
    private readonly PadReader pad = new();
    private SdlEventWatch? watch;
    private int altEnters;
    private bool polledDown;
    private Point polledPosition = new(int.MinValue, int.MinValue);

    /// <summary>Alt+Enter went down this frame (full screen).</summary>
    public bool AltEnter { get; private set; }

    /// <summary>
    /// Reads the window's mouse and Enter presses from SDL's events from now on; without them (no SDL to ask)
    /// the mouse is polled once a frame, which misses a click shorter than a frame.
    /// </summary>
    public void Attach(IntPtr window) => watch = SdlEventWatch.Attach(window);

    public void Detach()
    {
        watch?.Dispose();
        watch = null;
    }

    /// <summary>
    /// A key-down event of the window: keeps a key that went down and up again between two frames, which
    /// polling the keyboard would miss. Enter pressed with Alt is the full-screen chord and never reaches the
    /// game, however short the press.
    /// </summary>
    public void OnKeyDown(XKeys key)
    {
        lock (tapped)
        {
            if (key == XKeys.Enter && watch != null && watch.TakeEnterWithAlt())
            {
                // A held chord repeats; only its first press toggles.
                if (held.Add(key))
                {
                    altEnters++;
                    LogKey("Enter down (Alt+Enter, full screen)");
                }
                return;
            }
            // Held keys repeat; only a key that was up is new.
            if (!held.Add(key))
                return;
            tapped.Add(key);
            LogKey($"{key} down");
        }
    }

    public void OnKeyUp(XKeys key)
    {
        lock (tapped)
        {
            held.Remove(key);
            LogKey($"{key} up");
        }
    }

    private void LogKey(string what)
    {
        if (logInput)
            keyLines.Add(what);
    }

    public InputSnapshot Read(Point windowSize, bool focused)
    {
        snapshot.Clear();
        var w = Math.Max(1, windowSize.X);
        var h = Math.Max(1, windowSize.Y);
        if (watch != null)
            TakeWindowEvents(w, h);
        else
            PollMouse(w, h);
        var before = snapshot.Touches.Count;
        mouse.Read(snapshot.Touches);
        if (logInput && snapshot.Touches.Count > before)
            LogTouch(snapshot.Touches[before], w, h);
        snapshot.Hover = mouse.Hover;
        // The wheel has no event of ours: MonoGame's running totals are polled.
        snapshot.Wheel = wheel.Read(Mouse.GetState(), snapshot.Hover != null);
        snapshot.Pad = pad.Read(focused);

        try
        {
            foreach (var t in TouchPanel.GetState())
            {
                var phase = t.State switch
                {
                    TouchLocationState.Pressed => TouchPhase.Began,
                    TouchLocationState.Moved => TouchPhase.Moved,
                    TouchLocationState.Released => TouchPhase.Ended,
                    _ => TouchPhase.Canceled,
                };
                // Finger ids from the touch screen start after the mouse's.
                snapshot.Touches.Add(new Touch(t.Id + 1, phase, new SVector2(t.Position.X / w, 1f - t.Position.Y / h)));
            }
        }
        catch (InvalidOperationException)
        {
            // No touch screen.
        }

        lock (tapped)
        {
            foreach (var (from, to) in KeyMap)
            {
                if (tapped.Contains(from))
                    snapshot.KeysDown.Add(to);
            }
            tapped.Clear();
            AltEnter = altEnters > 0;
            altEnters = 0;
            snapshot.Shift = held.Contains(XKeys.LeftShift) || held.Contains(XKeys.RightShift);
            foreach (var line in keyLines)
                Log.Debug($"Input seen: key {line}.");
            keyLines.Clear();
        }
        watch?.EndFrame();
        return snapshot;
    }

    private void TakeWindowEvents(int w, int h)
    {
        windowEvents.Clear();
        watch!.TakePointerEvents(windowEvents);
        foreach (var e in windowEvents)
            mouse.Add(new PointerEvent(e.Kind, ToViewport(e.X, e.Y, w, h)));
        // Another program may take the pointer while the button is held; then no release comes.
        if (mouse.IsDown && mouse.PendingCount == 0 && watch.LeftButtonHeld() == false)
            mouse.ReleaseIfLost();
    }

    /// <summary>Without SDL's events: what changed since the last poll becomes the frame's events.</summary>
    private void PollMouse(int w, int h)
    {
        var state = Mouse.GetState();
        var at = ToViewport(state.X, state.Y, w, h);
        var moved = state.Position != polledPosition;
        polledPosition = state.Position;
        // A press on the window counts even before it has the focus (the first click of a window without a window manager).
        var inside = state.X >= 0 && state.Y >= 0 && state.X < w && state.Y < h;
        var down = state.LeftButton == ButtonState.Pressed && (polledDown || inside);
        if (moved)
            mouse.Add(new PointerEvent(PointerEventKind.Move, at));
        if (down != polledDown)
            mouse.Add(new PointerEvent(down ? PointerEventKind.Down : PointerEventKind.Up, at));
        polledDown = down;
    }

    private static SVector2 ToViewport(int x, int y, int w, int h) => new(x / (float)w, 1f - y / (float)h);

    private static void LogTouch(Touch touch, int w, int h)
    {
        var what = touch.Phase switch
        {
            TouchPhase.Began => "down",
            TouchPhase.Moved => "moved",
            TouchPhase.Ended => "up",
            _ => null,
        };
        if (what == null)
            return;
        var x = (int)MathF.Round(touch.Position.X * w);
        var y = (int)MathF.Round((1f - touch.Position.Y) * h);
        Log.Debug(string.Create(CultureInfo.InvariantCulture, $"Input seen: pointer {what} ({x}, {y})."));
    }
}
