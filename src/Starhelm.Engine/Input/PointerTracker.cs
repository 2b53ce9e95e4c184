using System.Numerics;

namespace Starhelm.Engine.Input;

/// <summary>
/// Turns a mouse's ordered events into its finger's touch of each frame. A device that is only polled once a
/// frame misses a press and release that both fall between two frames (a touchpad tap, a quick click); the
/// events keep them. Every reader of the input (buttons, the card's gestures) expects at most one touch per
/// finger per frame, so each frame takes at most one press or one release: a release that came in the same
/// frame as its press is the next frame's, and two quick clicks take four frames, in the order they happened.
/// Moves between them fold into the touch of the frame that reaches them.
/// </summary>
public sealed class PointerTracker
{
    /// <summary>More events than this waiting (the game stalled while the mouse moved) drops the oldest moves.</summary>
    public const int MaxPending = 512;

    private readonly Queue<PointerEvent> pending = new();
    private Vector2 position;
    private bool inside;

    public PointerTracker(int fingerId = 0) => FingerId = fingerId;

    public int FingerId { get; }

    /// <summary>The button is down as far as the game has been told.</summary>
    public bool IsDown { get; private set; }

    /// <summary>Where the pointer was last seen, in viewport units.</summary>
    public Vector2 Position => position;

    /// <summary>The pointer's position while it is over the window, else null.</summary>
    public Vector2? Hover => inside ? position : null;

    /// <summary>Events not handed to a frame yet.</summary>
    public int PendingCount => pending.Count;

    public void Add(PointerEvent e)
    {
        if (pending.Count >= MaxPending)
            DropOldestMove();
        pending.Enqueue(e);
    }

    /// <summary>
    /// The button is up although no release came (another program took the pointer): the finger lifts where it
    /// was. Nothing happens when it is not down or when events are still waiting, which may hold the release.
    /// </summary>
    public void ReleaseIfLost()
    {
        if (IsDown && pending.Count == 0)
            pending.Enqueue(new PointerEvent(PointerEventKind.Up, position));
    }

    /// <summary>Hands this frame its share of the events: adds the finger's touch, if any, to <paramref name="touches"/>.</summary>
    public void Read(List<Touch> touches)
    {
        var moved = false;
        while (pending.TryPeek(out var e))
        {
            switch (e.Kind)
            {
                case PointerEventKind.Move:
                    pending.Dequeue();
                    moved |= e.Position != position;
                    position = e.Position;
                    inside = IsInside(e.Position);
                    break;
                case PointerEventKind.Leave:
                    pending.Dequeue();
                    inside = false;
                    break;
                case PointerEventKind.Down when IsDown:
                    // A press while held means the release was lost: lift first, press in the next frame.
                    IsDown = false;
                    touches.Add(new Touch(FingerId, TouchPhase.Ended, position));
                    return;
                case PointerEventKind.Down:
                    pending.Dequeue();
                    position = e.Position;
                    inside = IsInside(e.Position);
                    IsDown = true;
                    touches.Add(new Touch(FingerId, TouchPhase.Began, position));
                    return;
                case PointerEventKind.Up when !IsDown:
                    pending.Dequeue();
                    break;
                case PointerEventKind.Up:
                    pending.Dequeue();
                    position = e.Position;
                    IsDown = false;
                    touches.Add(new Touch(FingerId, TouchPhase.Ended, position));
                    return;
            }
        }
        if (IsDown)
            touches.Add(new Touch(FingerId, moved ? TouchPhase.Moved : TouchPhase.Stationary, position));
    }

    private static bool IsInside(Vector2 p) => p.X >= 0f && p.X < 1f && p.Y > 0f && p.Y <= 1f;

    private void DropOldestMove()
    {
        var count = pending.Count;
        var dropped = false;
        for (var i = 0; i < count; i++)
        {
            var e = pending.Dequeue();
            if (!dropped && e.Kind == PointerEventKind.Move)
            {
                dropped = true;
                continue;
            }
            pending.Enqueue(e);
        }
        // Only presses and releases wait: the oldest goes, or the queue would grow without end.
        if (!dropped)
            pending.Dequeue();
    }
}
