using System.Numerics;

namespace Starhelm.Engine.Ui;

/// <summary>
/// Takes the mouse wheel (or a touchpad's two-finger scroll) over it. notches is the frame's
/// movement (y above 0 away from the player, x above 0 to the right), steps its whole notches;
/// answering false passes the wheel on to the parents.
/// </summary>
public interface IScrollHandler
{
    bool OnScroll(Vector2 notches, Vector2 steps);
}
