using Microsoft.Xna.Framework.Input;
using Starhelm.Engine.Input;
using SVector2 = System.Numerics.Vector2;

namespace Starhelm.Engine.MonoGame;

/// <summary>
/// Reads the first connected gamepad once a frame. MonoGame keeps the pads it was told of by the window's
/// device events, so a pad plugged in mid-game shows up at the next frame; with none, the look-up is a few
/// empty dictionary reads.
/// </summary>
internal sealed class PadReader
{
    private static readonly (Buttons From, PadButtons To)[] ButtonMap =
    [
        (Buttons.A, PadButtons.A), (Buttons.B, PadButtons.B), (Buttons.X, PadButtons.X), (Buttons.Y, PadButtons.Y),
        (Buttons.Start, PadButtons.Start), (Buttons.Back, PadButtons.Back),
        (Buttons.LeftShoulder, PadButtons.LeftShoulder), (Buttons.RightShoulder, PadButtons.RightShoulder),
        (Buttons.DPadUp, PadButtons.DPadUp), (Buttons.DPadDown, PadButtons.DPadDown),
        (Buttons.DPadLeft, PadButtons.DPadLeft), (Buttons.DPadRight, PadButtons.DPadRight),
    ];

    private int lastIndex = -1;

    public GamepadState Read(bool focused)
    {
        var state = FirstConnected();
        if (state is not { } pad)
            return GamepadState.None;
        // Unfocused, the pad is seen as connected but idle: nothing leans or presses behind another window.
        if (!focused)
            return new GamepadState(true, PadButtons.None, SVector2.Zero);
        var held = PadButtons.None;
        foreach (var (from, to) in ButtonMap)
        {
            if (pad.IsButtonDown(from))
                held |= to;
        }
        var stick = pad.ThumbSticks.Left;
        return new GamepadState(true, held, new SVector2(stick.X, stick.Y));
    }

    private GamePadState? FirstConnected()
    {
        // The pad found last time is asked first: the usual frame is a single read.
        if (lastIndex >= 0)
        {
            var last = GamePad.GetState(lastIndex, GamePadDeadZone.Circular);
            if (last.IsConnected)
                return last;
            lastIndex = -1;
        }
        for (var i = 0; i < GamePad.MaximumGamePadCount; i++)
        {
            var state = GamePad.GetState(i, GamePadDeadZone.Circular);
            if (state.IsConnected)
            {
                lastIndex = i;
                return state;
            }
        }
        return null;
    }
}
