namespace Starhelm.Engine.Ui;

/// <summary>An arrow of the keyboard or the pad's d-pad, as the focus reads it.</summary>
public enum MoveDirection
{
    Left = 0,
    Right = 1,
    Up = 2,
    Down = 3,
}
