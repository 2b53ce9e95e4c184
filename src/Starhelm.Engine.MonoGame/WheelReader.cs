using Microsoft.Xna.Framework.Input;
using SVector2 = System.Numerics.Vector2;

namespace Starhelm.Engine.MonoGame;

/// <summary>
/// Turns MonoGame's running wheel totals into this frame's movement in notches (a notch is 120 units; a
/// touchpad sends smaller amounts, which come through as fractions).
/// </summary>
internal sealed class WheelReader
{
    private const float UnitsPerNotch = 120f;
    private int lastVertical;
    private int lastHorizontal;
    private bool started;

    public SVector2 Read(in MouseState mouse, bool inside)
    {
        var vertical = mouse.ScrollWheelValue;
        var horizontal = mouse.HorizontalScrollWheelValue;
        var delta = started ? new SVector2(horizontal - lastHorizontal, vertical - lastVertical) / UnitsPerNotch : SVector2.Zero;
        started = true;
        lastVertical = vertical;
        lastHorizontal = horizontal;
        // The wheel over another window is not ours.
        return inside ? delta : SVector2.Zero;
    }
}
