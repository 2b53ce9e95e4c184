namespace Starhelm.Engine.Input;

/// <summary>The keys the game listens to.</summary>
public enum Key
{
    None = 0,
    Left,
    Right,
    Up,
    Down,
    A,
    D,
    S,
    W,
    Enter,
    Space,
    Escape,
    Back,
    F11,
    F12,
    Tab,
    PageUp,
    PageDown,

    // The number row (and keypad), for debug and gallery shortcuts.
    Digit1,
    Digit2,
    Digit3,
    Digit4,
    Digit5,
    Digit6,
    Digit7,
    Digit8,
    Digit9,
}
