using System.Numerics;

namespace Starhelm.Engine.Input;

/// <summary>What the player did in one frame, handed to the engine before the frame is stepped.</summary>
public sealed class InputSnapshot
{
    public List<Touch> Touches { get; } = [];

    /// <summary>Keys that went down in this frame.</summary>
    public HashSet<Key> KeysDown { get; } = [];

    /// <summary>The pointer's position in viewport units when it hovers the window, else null.</summary>
    public Vector2? Hover { get; set; }

    public void Clear()
    {
        Touches.Clear();
        KeysDown.Clear();
        Hover = null;
    }

    public void CopyFrom(InputSnapshot other)
    {
        Touches.Clear();
        Touches.AddRange(other.Touches);
        KeysDown.Clear();
        KeysDown.UnionWith(other.KeysDown);
        Hover = other.Hover;
    }
}
