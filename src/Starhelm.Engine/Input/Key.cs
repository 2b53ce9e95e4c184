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
}
