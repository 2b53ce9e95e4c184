using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;
using Starhelm.Engine.Input;
using Key = Starhelm.Engine.Input.Key;
using SVector2 = System.Numerics.Vector2;
using XKeys = Microsoft.Xna.Framework.Input.Keys;

namespace Starhelm.Engine.MonoGame;

/// <summary>
/// Reads the devices once per frame into an input snapshot: the left mouse button as finger 0, touch-screen
/// fingers after it, the keys that went down this frame and where the pointer hovers. Positions are viewport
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
    private readonly InputSnapshot snapshot = new();
    private readonly HashSet<XKeys> tapped = [];
    private readonly WheelReader wheel = new();
    private readonly PadReader pad = new();
    private KeyboardState previousKeys;
    private bool mouseWasDown;
    private SVector2 lastMouse;

    /// <summary>Alt+Enter went down this frame (full screen).</summary>
    public bool AltEnter { get; private set; }

    /// <summary>
    /// A key-down event of the window: keeps a key that went down and up again between two frames, which
    /// polling the keyboard would miss.
    /// </summary>
    public void OnKeyDown(XKeys key)
    {
        // Held keys repeat; only a key that was up at the last poll is new.
        if (previousKeys.IsKeyDown(key))
            return;
        lock (tapped)
            tapped.Add(key);
    }

    public InputSnapshot Read(Point windowSize, bool focused)
    {
        snapshot.Clear();
        var w = Math.Max(1, windowSize.X);
        var h = Math.Max(1, windowSize.Y);
        var mouse = Mouse.GetState();
        var position = new SVector2(mouse.X / (float)w, 1f - mouse.Y / (float)h);
        // A press on the window counts even before it has the focus (the first click of a window without a window manager).
        var inside = mouse.X >= 0 && mouse.Y >= 0 && mouse.X < w && mouse.Y < h;
        var down = mouse.LeftButton == ButtonState.Pressed && (mouseWasDown || inside);
        if (down && !mouseWasDown)
            snapshot.Touches.Add(new Touch(MouseFinger, TouchPhase.Began, position));
        else if (down)
            snapshot.Touches.Add(new Touch(MouseFinger, position == lastMouse ? TouchPhase.Stationary : TouchPhase.Moved, position));
        else if (mouseWasDown)
            snapshot.Touches.Add(new Touch(MouseFinger, TouchPhase.Ended, position));
        mouseWasDown = down;
        lastMouse = position;
        if (inside)
            snapshot.Hover = position;
        snapshot.Wheel = wheel.Read(mouse, inside);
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

        var keys = Keyboard.GetState();
        lock (tapped)
        {
            foreach (var (from, to) in KeyMap)
            {
                if ((focused && keys.IsKeyDown(from) && !previousKeys.IsKeyDown(from)) || tapped.Contains(from))
                    snapshot.KeysDown.Add(to);
            }
            tapped.Clear();
        }
        snapshot.Shift = keys.IsKeyDown(XKeys.LeftShift) || keys.IsKeyDown(XKeys.RightShift);
        var alt = keys.IsKeyDown(XKeys.LeftAlt) || keys.IsKeyDown(XKeys.RightAlt);
        AltEnter = focused && alt && keys.IsKeyDown(XKeys.Enter) && !previousKeys.IsKeyDown(XKeys.Enter);
        if (AltEnter)
            snapshot.KeysDown.Remove(Key.Enter);
        previousKeys = keys;
        return snapshot;
    }
}
