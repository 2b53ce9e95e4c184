namespace Starhelm.Content;

public enum SwipeDirection
{
    Left = 0,
    Right = 1,
    Up = 2,
    Down = 3,
    Stationary = 4,
}
