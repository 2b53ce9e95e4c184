/*
 * Feeds touches to a SwipeDragRecognizer one frame at a time and checks which events come out and
 * in what order. The constructor subscribes to its static events and writes each as text into one
 * list, with the drag amounts in a second. A gesture gives "started", then drag updates once the
 * flick time is over, and ends with either a swipe or "finished". The last two tests call the
 * direction calculation directly, without touches.
 */
using System.Numerics;
using Starhelm.Content;
using Starhelm.Engine.Input;
using Starhelm.Engine.Scenes;
using Starhelm.Ui;
using EngineCore = Starhelm.Engine.Engine;

namespace Starhelm.Tests.Table;

[Collection("GlobalState")]
public sealed class SwipeDragRecognizerTests : IDisposable
{
    /// <summary>
    /// A fixed frame length turns times into frame counts: the flick time of 0.1 s is six frames.
    /// </summary>
    private const float Frame = 1f / 60f;
    private readonly EngineCore engine = new();
    private readonly List<string> events = [];
    private readonly List<Vector2> drags = [];

    public SwipeDragRecognizerTests()
    {
        // The events are static and outlive a test, so handlers must be cleared before subscribing
        // and again on disposal.
        SwipeDragRecognizer.ResetForTests();
        new SceneObject("input", engine.ActiveScene).AddComponent<SwipeDragRecognizer>();
        SwipeDragRecognizer.OnGestureStarted += () => events.Add("started");
        SwipeDragRecognizer.OnSwipe += d => events.Add($"swipe {d}");
        SwipeDragRecognizer.OnDrag += (d, amount) => { events.Add($"drag {d}"); drags.Add(amount); };
        SwipeDragRecognizer.OnDragFinished += () => events.Add("finished");
        // Gives the component a frame before the first touch arrives.
        engine.Step(Frame);
    }

    public void Dispose() => SwipeDragRecognizer.ResetForTests();

    /// <summary>Touch down at the first point, move through the rest one frame each, lift at the last.</summary>
    private void Gesture(params Vector2[] path)
    {
        for (var i = 0; i < path.Length; i++)
        {
            // The lift happens at the last point, so a path whose last two points differ is still
            // moving when it ends.
            var phase = i == 0 ? TouchPhase.Began : i == path.Length - 1 ? TouchPhase.Ended : TouchPhase.Moved;
            engine.Input.FeedTouch(new Touch(0, phase, path[i]));
            engine.Step(Frame);
        }
    }

    /// <summary>
    /// Gives frames + 1 points: 4 frames from 0.5 to 0.45 are five points 0.0125 apart. holdAtEnd
    /// repeats the last one, so the finger rests before the lift.
    /// </summary>
    private static Vector2[] Line(Vector2 from, Vector2 to, int frames, int holdAtEnd = 0)
    {
        var points = Enumerable.Range(0, frames + 1).Select(i => Vector2.Lerp(from, to, i / (float)frames)).ToList();
        points.AddRange(Enumerable.Repeat(to, holdAtEnd));
        return [.. points];
    }

    [Fact]
    public void A_quick_flick_is_a_swipe_without_drag_updates()
    {
        // The lift comes four frames after the touch, about 0.067 s, before drag updates begin.
        Gesture(Line(new(0.5f, 0.5f), new(0.45f, 0.5f), 4));
        Assert.Equal(["started", "swipe Left"], events);
    }

    [Fact]
    public void A_slow_drag_released_at_rest_updates_every_frame_after_the_flick_time_then_finishes()
    {
        // 61 points and 3 at rest make 64 frames. Without the first six and the lift, 57 updates
        // remain, the middle of the range below.
        Gesture(Line(new(0.3f, 0.5f), new(0.6f, 0.5f), 60, holdAtEnd: 3));
        Assert.Equal("started", events[0]);
        Assert.Equal("finished", events[^1]);
        Assert.DoesNotContain(events, e => e.StartsWith("swipe"));
        var dragCount = events.Count(e => e == "drag Right");
        Assert.InRange(dragCount, 56, 58); // every frame from 0.1 s on, but not the lift frame
        Assert.All(drags, a => Assert.Equal(0f, a.Y));
        // Amounts are measured from the start of the gesture, 0.6 - 0.3, and not from frame to
        // frame.
        Assert.Equal(0.3f, drags[^1].X, 4);
    }

    [Fact]
    public void A_fast_last_frame_is_a_swipe_in_that_movements_direction_on_the_locked_axis()
    {
        var path = Line(new(0.5f, 0.5f), new(0.8f, 0.55f), 30).ToList();
        path.Add(new(0.65f, 0.52f)); // a fast move back to the left
        path.Add(new(0.65f, 0.52f));
        Gesture([.. path]);
        // The whole movement still points right, from 0.5 to 0.65, so only the last move can give
        // Left.
        Assert.Equal("swipe Left", events[^1]);
    }

    [Fact]
    public void Diagonal_ties_lock_horizontal_and_a_vertical_start_locks_vertical()
    {
        Gesture(Line(new(0.5f, 0.5f), new(0.7f, 0.7f), 30, holdAtEnd: 2));
        Assert.Contains("drag Right", events);
        Assert.All(drags, a => Assert.Equal(0f, a.Y));

        // The lists go on collecting across gestures, so the first one's entries must go.
        events.Clear();
        drags.Clear();
        // Shows that the flick time can pass without an axis being locked; the first real movement
        // decides it.
        var path = Line(new(0.5f, 0.5f), new(0.5f, 0.5f), 7).ToList(); // at rest through the flick time
        // Rises 0.1 with only 0.01 sideways, which locks the vertical axis. Skip(1) drops the
        // point the path already ends with.
        path.AddRange(Line(new(0.5f, 0.5f), new(0.51f, 0.6f), 3).Skip(1));
        path.AddRange(Line(new(0.51f, 0.6f), new(0.9f, 0.6f), 20).Skip(1)); // then far to the right
        path.Add(new(0.9f, 0.6f));
        Gesture([.. path]);
        Assert.DoesNotContain(events, e => e is "drag Left" or "drag Right");
        Assert.All(drags, a => Assert.Equal(0f, a.X));
    }

    [Fact]
    public void A_tap_finishes_and_a_vanished_touch_ends_the_gesture_by_its_whole_movement()
    {
        Gesture(new(0.5f, 0.5f), new(0.5f, 0.5f));
        Assert.Equal(["started", "finished"], events);

        events.Clear();
        // Fed by hand, because Gesture always ends with a lift.
        engine.Input.FeedTouch(new Touch(0, TouchPhase.Began, new(0.5f, 0.5f)));
        engine.Step(Frame);
        engine.Input.FeedTouch(new Touch(0, TouchPhase.Moved, new(0.45f, 0.5f)));
        engine.Step(Frame);
        engine.Step(Frame); // no touch at all
        // With no lift to judge by, the movement from first to last point counts: 0.05 to the
        // left.
        Assert.Equal(["started", "swipe Left"], events);
    }

    [Theory]
    [InlineData(Axis.Horizontal, false, Axis.All)]
    [InlineData(Axis.Vertical, false, Axis.All)]
    [InlineData(Axis.All, false, Axis.All)]
    [InlineData(Axis.All, true, Axis.Horizontal)]
    [InlineData(Axis.All, true, Axis.Vertical)]
    public void No_movement_gives_the_default(Axis supported, bool aligned, Axis selected) =>
        Assert.Equal(SwipeDirection.Down, SwipeDragRecognizer.GetDirectionForMovement(new(0.2f, 0.2f), new(0.2f, 0.2f), SwipeDirection.Down, supported, aligned, selected));

    /// <summary>
    /// The larger part of the movement wins and a tie goes to the horizontal. With only Horizontal
    /// supported, a mostly vertical movement gives the default, Stationary. When aligned, just the
    /// selected axis counts, so (0.1, 0.3) on Horizontal is Right. With only Vertical supported,
    /// (-0.3, 0.1) gives Up although its sideways part is larger.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0.3f, Axis.All, false, Axis.All, SwipeDirection.Up)]
    [InlineData(0.3f, 0.1f, Axis.All, false, Axis.All, SwipeDirection.Right)]
    [InlineData(0.1f, 0.3f, Axis.Horizontal, false, Axis.All, SwipeDirection.Stationary)]
    [InlineData(0.1f, 0.3f, Axis.All, true, Axis.Horizontal, SwipeDirection.Right)]
    [InlineData(-0.3f, 0.1f, Axis.Vertical, false, Axis.All, SwipeDirection.Up)]
    [InlineData(0.2f, -0.2f, Axis.All, false, Axis.All, SwipeDirection.Right)]
    public void Direction_for_movement(float dx, float dy, Axis supported, bool aligned, Axis selected, SwipeDirection expected) =>
        Assert.Equal(expected, SwipeDragRecognizer.GetDirectionForMovement(Vector2.Zero, new(dx, dy), SwipeDirection.Stationary, supported, aligned, selected));
}
