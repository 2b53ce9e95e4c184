using System.Numerics;

namespace Starhelm.Engine.Input;

/// <summary>
/// The input of the current frame, as components read it. The gamepad's buttons also count as the keys they
/// stand for (d-pad as arrows, A as Enter, B as Escape, shoulders as page keys), so every screen that answers
/// the keyboard answers the pad too.
/// </summary>
public sealed class InputState
{
    /// <summary>How far the stick must lean before it counts as the player using the pad.</summary>
    public const float StickDeadZone = 0.25f;

    private static readonly (PadButtons Button, Key Key)[] PadKeys =
    [
        (PadButtons.DPadLeft, Key.Left), (PadButtons.DPadRight, Key.Right), (PadButtons.DPadUp, Key.Up), (PadButtons.DPadDown, Key.Down),
        (PadButtons.A, Key.Enter), (PadButtons.B, Key.Escape),
        (PadButtons.LeftShoulder, Key.PageUp), (PadButtons.RightShoulder, Key.PageDown),
    ];

    private readonly InputSnapshot current = new();
    private readonly InputSnapshot pending = new();
    private readonly HashSet<Key> keysDown = [];
    private readonly HashSet<Key> consumed = [];
    private PadButtons padHeldBefore;
    private PadButtons padPressed;
    private Vector2 wheelRest;
    private bool padFed;

    public IReadOnlyList<Touch> Touches => current.Touches;

    public int TouchCount => current.Touches.Count;

    public Touch GetTouch(int index) => current.Touches[index];

    /// <summary>True when the key (or the pad button that stands for it) went down in this frame and nothing took it yet.</summary>
    public bool GetKeyDown(Key key) => keysDown.Contains(key) && !consumed.Contains(key);

    /// <summary>Marks a key of this frame as handled: later readers of the frame no longer see it.</summary>
    public void Consume(Key key) => consumed.Add(key);

    /// <summary>The back key (Escape on the desktop, B on a pad) went down in this frame.</summary>
    public bool BackPressed => GetKeyDown(Key.Escape) || GetKeyDown(Key.Back);

    public bool ShiftHeld => current.Shift;

    public Vector2? Hover => current.Hover;

    /// <summary>The wheel this frame in notches (fractions from a touchpad included).</summary>
    public Vector2 Wheel => current.Wheel;

    /// <summary>Whole notches this frame: a touchpad's small moves add up until they make one.</summary>
    public Vector2 WheelSteps { get; private set; }

    public GamepadState Pad => current.Pad;

    /// <summary>True when the pad button went down in this frame.</summary>
    public bool GetPadButtonDown(PadButtons button) => (padPressed & button) != 0;

    /// <summary>What the player used last: the screen speaks of those controls.</summary>
    public InputDevice LastDevice { get; private set; }

    /// <summary>Queues the next frame's input (the host's device reader or a test).</summary>
    public void Feed(InputSnapshot snapshot)
    {
        var pad = pending.Pad;
        pending.CopyFrom(snapshot);
        // A test feeds the pad on its own; a snapshot without one leaves it as fed.
        if (padFed && !snapshot.Pad.Connected)
            pending.Pad = pad;
    }

    /// <summary>Adds to the next frame's input without replacing what was fed already.</summary>
    public void FeedTouch(Touch touch) => pending.Touches.Add(touch);

    public void FeedKey(Key key) => pending.KeysDown.Add(key);

    /// <summary>The pad as it stands from the next frame on, until fed again (a test's simulated pad).</summary>
    public void FeedPad(GamepadState pad)
    {
        padFed = pad.Connected;
        pending.Pad = pad;
    }

    public void FeedWheel(Vector2 notches) => pending.Wheel += notches;

    internal void BeginFrame()
    {
        var pad = pending.Pad;
        current.CopyFrom(pending);
        pending.Clear();
        if (padFed)
            pending.Pad = pad;
        consumed.Clear();
        keysDown.Clear();
        keysDown.UnionWith(current.KeysDown);
        var held = current.Pad.Connected ? current.Pad.Held : PadButtons.None;
        padPressed = held & ~padHeldBefore;
        padHeldBefore = held;
        foreach (var (button, key) in PadKeys)
        {
            if ((padPressed & button) != 0)
                keysDown.Add(key);
        }
        wheelRest += current.Wheel;
        var steps = new Vector2(MathF.Truncate(wheelRest.X), MathF.Truncate(wheelRest.Y));
        wheelRest -= steps;
        // A still wheel forgets a stray fraction, so the next gesture starts from nothing.
        if (current.Wheel == Vector2.Zero)
            wheelRest = Vector2.Zero;
        WheelSteps = steps;
        NoteDevice();
    }

    private void NoteDevice()
    {
        if (padPressed != PadButtons.None || current.Pad.LeftStick.Length() > StickDeadZone)
            LastDevice = InputDevice.Gamepad;
        else if (current.KeysDown.Count > 0)
            LastDevice = InputDevice.Keyboard;
        else if (current.Wheel != Vector2.Zero)
            LastDevice = InputDevice.Pointer;
        else
        {
            foreach (var touch in current.Touches)
            {
                if (touch.Phase == TouchPhase.Began)
                    LastDevice = InputDevice.Pointer;
            }
        }
    }
}
