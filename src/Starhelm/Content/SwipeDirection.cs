namespace Starhelm.Content;

/// <summary>Which way the card was swiped; only left and right choose an answer.</summary>
public enum SwipeDirection
{
    Left = 0,
    Right = 1,
    Up = 2,
    Down = 3,
    Stationary = 4,
}
