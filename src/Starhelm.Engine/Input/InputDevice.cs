namespace Starhelm.Engine.Input;

/// <summary>What the player last worked, so the screen can speak of the right controls.</summary>
public enum InputDevice
{
    Pointer = 0,
    Keyboard = 1,
    Gamepad = 2,
}
