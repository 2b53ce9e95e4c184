namespace Starhelm.Engine.Input;

/// <summary>What a mouse reported between two frames.</summary>
public enum PointerEventKind
{
    /// <summary>The button went down.</summary>
    Down = 0,

    /// <summary>The button came up.</summary>
    Up = 1,

    /// <summary>The pointer moved, held or not.</summary>
    Move = 2,

    /// <summary>The pointer left the window.</summary>
    Leave = 3,
}
