using System.Numerics;

namespace Starhelm.Engine.Input;

/// <summary>What the player did in one frame, handed to the engine before the frame is stepped.</summary>
public sealed class InputSnapshot
{
    public List<Touch> Touches { get; } = [];

    /// <summary>Keys that went down in this frame.</summary>
    public HashSet<Key> KeysDown { get; } = [];

    /// <summary>A Shift key is held (Shift+Tab goes backwards).</summary>
    public bool Shift { get; set; }

    /// <summary>The pointer's position in viewport units when it hovers the window, else null.</summary>
    public Vector2? Hover { get; set; }

    /// <summary>The wheel (or a touchpad's two fingers) this frame, in notches: y above 0 away from the player, x above 0 to the right.</summary>
    public Vector2 Wheel { get; set; }

    public GamepadState Pad { get; set; }

    public void Clear()
    {
        Touches.Clear();
        KeysDown.Clear();
        Shift = false;
        Hover = null;
        Wheel = Vector2.Zero;
        Pad = GamepadState.None;
    }

    public void CopyFrom(InputSnapshot other)
    {
        Touches.Clear();
        Touches.AddRange(other.Touches);
        KeysDown.Clear();
        KeysDown.UnionWith(other.KeysDown);
        Shift = other.Shift;
        Hover = other.Hover;
        Wheel = other.Wheel;
        Pad = other.Pad;
    }
}
