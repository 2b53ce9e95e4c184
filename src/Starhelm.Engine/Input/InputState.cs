using System.Numerics;

namespace Starhelm.Engine.Input;

/// <summary>The input of the current frame, as components read it.</summary>
public sealed class InputState
{
    private readonly InputSnapshot current = new();
    private readonly InputSnapshot pending = new();

    public IReadOnlyList<Touch> Touches => current.Touches;

    public int TouchCount => current.Touches.Count;

    public Touch GetTouch(int index) => current.Touches[index];

    /// <summary>True when the key went down in this frame.</summary>
    public bool GetKeyDown(Key key) => current.KeysDown.Contains(key);

    /// <summary>The back key (Escape on the desktop) went down in this frame.</summary>
    public bool BackPressed => current.KeysDown.Contains(Key.Escape) || current.KeysDown.Contains(Key.Back);

    public Vector2? Hover => current.Hover;

    /// <summary>Queues the next frame's input (the host's device reader or a test).</summary>
    public void Feed(InputSnapshot snapshot) => pending.CopyFrom(snapshot);

    /// <summary>Adds to the next frame's input without replacing what was fed already.</summary>
    public void FeedTouch(Touch touch) => pending.Touches.Add(touch);

    public void FeedKey(Key key) => pending.KeysDown.Add(key);

    internal void BeginFrame()
    {
        current.CopyFrom(pending);
        pending.Clear();
    }
}
