using System.Numerics;

namespace Starhelm.Engine.Input;

/// <summary>
/// The first connected gamepad in one frame: the buttons held and the left stick (x to the right, y up, each
/// −1..1). A frame without a pad is <see cref="None"/>.
/// </summary>
public readonly record struct GamepadState(bool Connected, PadButtons Held, Vector2 LeftStick)
{
    public static readonly GamepadState None = default;

    public bool IsHeld(PadButtons button) => (Held & button) != 0;
}
