/*
 * Checks how PointerTracker turns queued pointer events into touches. Add queues events, Read
 * appends at most one touch a frame to the caller's list, and events not yet reached wait for
 * later reads. Frames plays a short script and lists the phases, while two tests pass the touches
 * on to a UiHarness to see which clicks and drags come out. The remaining tests cover hover, a
 * release that never arrives, and the limit on waiting events.
 */
using System.Numerics;
using Starhelm.Engine.Input;
using Starhelm.Engine.Ui;
using Starhelm.Tests.Ui;

namespace Starhelm.Tests.Input;

public sealed class PointerTrackerTests
{
    /// <summary>
    /// Positions are fractions of the window, so 0.25 is a quarter of the way across; the hover
    /// test relies on 1.2 being outside.
    /// </summary>
    private static readonly Vector2 Left = new(0.25f, 0.5f);
    private static readonly Vector2 Right = new(0.75f, 0.5f);

    /// <summary>
    /// Events written as "D U M L" (down, up, move, leave), all fed before the first frame; each move goes a
    /// little further right. The result is each frame's touch phase, "-" for a frame without one.
    /// </summary>
    private static string Frames(string events, int frames)
    {
        var tracker = new PointerTracker();
        // Only moves change x, by 0.01 each: in "D M M" the press is at 0.50 and the moves at 0.51
        // and 0.52.
        var x = 0.5f;
        foreach (var code in events.Split(' '))
        {
            var kind = code switch
            {
                "D" => PointerEventKind.Down,
                "U" => PointerEventKind.Up,
                "M" => PointerEventKind.Move,
                _ => PointerEventKind.Leave,
            };
            if (kind == PointerEventKind.Move)
                x += 0.01f;
            tracker.Add(new PointerEvent(kind, new Vector2(x, 0.5f)));
        }
        var phases = new List<string>();
        var touches = new List<Touch>();
        for (var i = 0; i < frames; i++)
        {
            touches.Clear();
            tracker.Read(touches);
            Assert.True(touches.Count <= 1, "a frame got more than one touch of the finger");
            phases.Add(touches.Count == 0 ? "-" : touches[0].Phase.ToString());
        }
        return string.Join(' ', phases);
    }

    /// <summary>
    /// The number of words in the expected text sets how many frames are read, so a trailing "-"
    /// proves that nothing more comes out. "D D U" takes four frames for three events, because the
    /// second press first gives an Ended and only then its own Began.
    /// </summary>
    [Theory]
    // A tap between two frames, and two of them: one press or release a frame, in order.
    [InlineData("D U", "Began Ended - -")]
    [InlineData("D U D U", "Began Ended Began Ended -")]
    // Moves fold into the frame that reaches them; a held button without news is stationary.
    [InlineData("D M M U", "Began Ended -")]
    [InlineData("D M M", "Began Moved Stationary")]
    [InlineData("M M L", "- -")]
    // A release with no press before it is dropped; a press while held lifts the finger first.
    [InlineData("U D U", "Began Ended -")]
    [InlineData("D D U", "Began Ended Began Ended")]
    public void Events_of_one_frame_become_one_touch_a_frame_in_their_order(string events, string expected) =>
        Assert.Equal(expected, Frames(events, expected.Split(' ').Length));

    [Fact]
    public void Quick_clicks_fed_between_two_frames_click_their_buttons_in_order()
    {
        var ui = new UiHarness();
        var clicked = new List<string>();
        foreach (var (name, at) in new[] { ("A", Left), ("B", Right) })
        {
            // The button is anchored at the centre, so its canvas point becomes an offset by
            // taking off (540, 960), half of 1080 by 1920.
            var canvas = CanvasFit.Of(ui.Engine).ViewportToCanvas(at);
            var o = ui.Rect(name, new Vector2(0.5f, 0.5f), new Vector2(200, 200), canvas - new Vector2(540, 960));
            var button = o.AddComponent<Button>();
            button.TargetGraphic = ui.Image(o);
            button.OnClick.AddListener(() => clicked.Add(name));
        }
        ui.Step();

        // Both clicks, B's first, land before the next frame.
        var tracker = new PointerTracker();
        // Each click needs one frame for its press and one for its release, and the moves fold
        // into the presses. The two clicks therefore use four of the five frames, and the last one
        // reads an empty queue.
        foreach (var at in new[] { Right, Left })
        {
            tracker.Add(new PointerEvent(PointerEventKind.Move, at));
            tracker.Add(new PointerEvent(PointerEventKind.Down, at));
            tracker.Add(new PointerEvent(PointerEventKind.Up, at));
        }
        var touches = new List<Touch>();
        for (var frame = 0; frame < 5; frame++)
        {
            touches.Clear();
            tracker.Read(touches);
            foreach (var touch in touches)
                ui.Engine.Input.FeedTouch(touch);
            ui.Step();
        }
        Assert.Equal(["B", "A"], clicked);
    }

    [Fact]
    public void A_flick_between_two_frames_drags_rather_than_clicks()
    {
        var ui = new UiHarness();
        var clicks = 0;
        var o = ui.Rect("Card", new Vector2(0.5f, 0.5f), new Vector2(1080, 1920), Vector2.Zero);
        var button = o.AddComponent<Button>();
        button.TargetGraphic = ui.Image(o);
        button.OnClick.AddListener(() => clicks++);
        var drags = o.AddComponent<DragRecorder>();
        ui.Step();

        var tracker = new PointerTracker();
        tracker.Add(new PointerEvent(PointerEventKind.Down, Left));
        // This move folds into the release, as in "D M M U" above, so the interface sees just
        // Began at 0.25 and Ended at 0.75. The drag has to be recognised from that one jump, or
        // the release would count as a click.
        tracker.Add(new PointerEvent(PointerEventKind.Move, (Left + Right) / 2));
        tracker.Add(new PointerEvent(PointerEventKind.Up, Right));
        var touches = new List<Touch>();
        for (var frame = 0; frame < 3; frame++)
        {
            touches.Clear();
            tracker.Read(touches);
            foreach (var touch in touches)
                ui.Engine.Input.FeedTouch(touch);
            ui.Step();
        }
        Assert.Equal(0, clicks);
        Assert.Equal((1, 1), (drags.Begins, drags.Ends));
    }

    [Fact]
    public void Hover_follows_moves_inside_the_window_and_ends_when_the_pointer_leaves()
    {
        var tracker = new PointerTracker();
        var touches = new List<Touch>();
        tracker.Add(new PointerEvent(PointerEventKind.Move, Left));
        tracker.Read(touches);
        Assert.Equal(Left, tracker.Hover);
        // An x of 1.2 is outside the window, so hover must end even though no Leave event came.
        tracker.Add(new PointerEvent(PointerEventKind.Move, new Vector2(1.2f, 0.5f)));
        tracker.Read(touches);
        Assert.Null(tracker.Hover);
        // Both events are taken in by a single Read, and the Leave, being later, decides the
        // result. The list is never cleared here, so its being empty at the end shows that
        // hovering makes no touches.
        tracker.Add(new PointerEvent(PointerEventKind.Move, Right));
        tracker.Add(new PointerEvent(PointerEventKind.Leave, Right));
        tracker.Read(touches);
        Assert.Null(tracker.Hover);
        Assert.Empty(touches);
    }

    [Fact]
    public void A_lost_release_lifts_the_finger_where_it_was_but_never_ahead_of_waiting_events()
    {
        var tracker = new PointerTracker();
        var touches = new List<Touch>();
        tracker.Add(new PointerEvent(PointerEventKind.Down, Left));
        tracker.Add(new PointerEvent(PointerEventKind.Move, Right));
        // Takes just the press and leaves the move in the queue. The list is not cleared between
        // reads, so the final assertion sees the whole sequence.
        tracker.Read(touches);
        // The move still waits: it goes first, and may be followed by the real release.
        tracker.ReleaseIfLost();
        tracker.Read(touches);
        // Nothing waits any more and the finger is still down, so this call leads to an Ended at
        // Right, the last place the finger was seen.
        tracker.ReleaseIfLost();
        tracker.Read(touches);
        // The finger is already up, so this further call must not add a second Ended.
        tracker.ReleaseIfLost();
        tracker.Read(touches);
        Assert.Equal(
            [new Touch(0, TouchPhase.Began, Left), new Touch(0, TouchPhase.Moved, Right), new Touch(0, TouchPhase.Ended, Right)],
            touches);
    }

    [Fact]
    public void A_long_stall_drops_old_moves_but_keeps_every_press_and_release()
    {
        var tracker = new PointerTracker();
        tracker.Add(new PointerEvent(PointerEventKind.Down, Left));
        tracker.Add(new PointerEvent(PointerEventKind.Up, Left));
        // Adds twice as many moves as the queue may hold, with x running from 0 to just under 1.
        // Together with the three presses and releases that is MaxPending + 3 events too many, and
        // the phases read below show that only moves were given up.
        for (var i = 0; i < PointerTracker.MaxPending * 2; i++)
            tracker.Add(new PointerEvent(PointerEventKind.Move, new Vector2(i / (PointerTracker.MaxPending * 2f), 0.5f)));
        tracker.Add(new PointerEvent(PointerEventKind.Down, Right));
        Assert.Equal(PointerTracker.MaxPending, tracker.PendingCount);

        // Three reads are enough, because the moves that are left fold into the last press, which
        // keeps its own position.
        var touches = new List<Touch>();
        for (var frame = 0; frame < 3; frame++)
            tracker.Read(touches);
        Assert.Equal([TouchPhase.Began, TouchPhase.Ended, TouchPhase.Began], touches.Select(t => t.Phase));
        Assert.Equal(Right, touches[^1].Position);
    }
}
