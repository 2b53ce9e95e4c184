/*
 * Update polls touch 0 once per frame and keeps the gesture's state in instance fields, while
 * static events carry the results out. A press records the start, later frames raise OnDrag once
 * swipeTime has passed, and the release raises either OnSwipe or OnDragFinished, as IsSwipe
 * decides. DirectionStep finds the direction through GetDirectionForMovement and, with axisAligned
 * set, stays on the first axis chosen until the gesture ends.
 */
using System.Numerics;
using Starhelm.Content;
using Starhelm.Engine.Input;
using Starhelm.Engine.Scenes;

namespace Starhelm.Ui;

/// <summary>
/// Turns the first finger into gestures: started, a drag update per frame, and at release either a swipe or a
/// drag that finished without one. The events are shared by every instance, so the card, the typewriter and
/// the menu all hear the one recognizer of their scene.
/// </summary>
public sealed class SwipeDragRecognizer : Component
{
    public static event Action? OnGestureStarted;

    public static event Action<SwipeDirection>? OnSwipe;

    public static event Action<SwipeDirection, Vector2>? OnDrag;

    public static event Action? OnDragFinished;

    /// <summary>No drag updates before this, and the longest gesture that can still count as a flick.</summary>
    public static float swipeTime = 0.1f;

    /// <summary>The smallest total movement of a flick, in viewport units.</summary>
    public static float swipeAmountThreshold = 0.035f;

    /// <summary>
    /// Compared with the movement of the last drag update, so it is a distance per update, not per
    /// second.
    /// </summary>
    public float swipeSpeedThreshold = 0.1f;
    public bool axisAligned = true;
    public Axis supportedAxis = Axis.All;
    public Vector2 startPosition;
    public Vector2 lastPosition;
    public Vector2 actualPosition;
    public Vector2 gestureAmount;
    /// <summary>
    /// Set only by drag updates, so it is still zero when the finger lifts before the first one.
    /// </summary>
    public Vector2 lastDifference;
    public float startedTime;
    public bool dragging;
    public SwipeDirection swipeDirection = SwipeDirection.Stationary;

    private float Now => (float)Engine.TotalTime;

    protected override void Update()
    {
        var input = Engine.Input;
        if (input.TouchCount > 0)
        {
            var touch = input.GetTouch(0);
            if (touch.Phase == TouchPhase.Began)
            {
                OnGestureStarted?.Invoke();
                startPosition = touch.Position;
                lastPosition = touch.Position;
                lastDifference = Vector2.Zero;
                dragging = true;
                swipeDirection = SwipeDirection.Stationary;
                startedTime = Now;
            }
            // A touch whose press was not seen here has no start position, so it is ignored until
            // the next press.
            if (!dragging)
                return;
            actualPosition = touch.Position;
            var lifted = touch.Phase == TouchPhase.Ended;
            if (!lifted)
            {
                // Waiting keeps a quick flick from raising OnDrag. lastPosition stays at the start
                // meanwhile, so the first update covers the whole movement so far.
                if (Now <= startedTime + swipeTime)
                    return;
                gestureAmount = actualPosition - startPosition;
                // The direction follows the latest step, the amount the whole gesture. With
                // axisAligned and both axes supported, (0.5, 0.5) to (0.6, 0.55) gives Right and
                // (0.1, 0); going on to (0.58, 0.7) gives Left and (0.08, 0).
                swipeDirection = DirectionStep();
                if ((axisAligned || supportedAxis == Axis.Vertical) && swipeDirection is SwipeDirection.Up or SwipeDirection.Down or SwipeDirection.Stationary)
                    gestureAmount.X = 0f;
                else if ((axisAligned || supportedAxis == Axis.Horizontal) && swipeDirection is SwipeDirection.Left or SwipeDirection.Right or SwipeDirection.Stationary)
                    gestureAmount.Y = 0f;
                OnDrag?.Invoke(swipeDirection, gestureAmount);
                lastDifference = actualPosition - lastPosition;
                lastPosition = actualPosition;
            }
            else
            {
                dragging = false;
                if (IsSwipe())
                {
                    swipeDirection = DirectionStep();
                    OnSwipe?.Invoke(swipeDirection);
                }
                else
                {
                    OnDragFinished?.Invoke();
                }
                swipeDirection = SwipeDirection.Stationary;
            }
        }
        else if (dragging)
        {
            // The touch vanished without a lift frame: the whole movement decides.
            dragging = false;
            // With no lift position to read, the last one seen ends the gesture, and the direction
            // runs from the start to there without the axis lock.
            if (IsSwipe())
                OnSwipe?.Invoke(GetDirectionForMovement(startPosition, actualPosition, SwipeDirection.Stationary, supportedAxis));
            else
                OnDragFinished?.Invoke();
            swipeDirection = SwipeDirection.Stationary;
        }
    }

    /// <summary>
    /// While stationary, the movement from the start picks the axis; afterwards only the step since
    /// the last update counts, and a step without movement keeps the direction.
    /// </summary>
    private SwipeDirection DirectionStep() => swipeDirection == SwipeDirection.Stationary
        ? GetDirectionForMovement(startPosition, actualPosition, SwipeDirection.Stationary, supportedAxis)
        : GetDirectionForMovement(lastPosition, actualPosition, swipeDirection, supportedAxis, axisAligned, ConvertDirectionToAxis(swipeDirection));

    /// <summary>
    /// With the default thresholds, a lift 0.08 after the press passes the second test with 0.04 of
    /// movement but not with 0.03.
    /// </summary>
    private bool IsSwipe() =>
        lastDifference.Length() >= swipeSpeedThreshold
        || (Now <= startedTime + swipeTime && (actualPosition - startPosition).Length() >= swipeAmountThreshold);

    public static SwipeDirection GetDirectionForMovement(Vector2 from, Vector2 to, SwipeDirection defaultValue, Axis supportedAxis,
        bool axisAligned = false, Axis selectedAxis = Axis.All)
    {
        var d = to - from;
        if (supportedAxis is Axis.Horizontal or Axis.All)
        {
            // Without the lock the larger component wins and a tie goes to horizontal; with it,
            // only selectedAxis counts.
            var horizontal = axisAligned ? selectedAxis == Axis.Horizontal : MathF.Abs(d.X) >= MathF.Abs(d.Y);
            if (horizontal)
                return from.X < to.X ? SwipeDirection.Right : to.X < from.X ? SwipeDirection.Left : defaultValue;
        }
        if (supportedAxis == Axis.Horizontal)
            return defaultValue;
        if (!axisAligned || selectedAxis == Axis.Vertical)
            return from.Y < to.Y ? SwipeDirection.Up : to.Y < from.Y ? SwipeDirection.Down : defaultValue;
        return defaultValue;
    }

    public static Axis ConvertDirectionToAxis(SwipeDirection direction) => direction switch
    {
        SwipeDirection.Left or SwipeDirection.Right => Axis.Horizontal,
        SwipeDirection.Up or SwipeDirection.Down => Axis.Vertical,
        _ => Axis.All,
    };

    /// <summary>Drops every listener (tests only; scenes unsubscribe themselves).</summary>
    internal static void ResetForTests()
    {
        OnGestureStarted = null;
        OnSwipe = null;
        OnDrag = null;
        OnDragFinished = null;
        // The thresholds are static too, so a value changed by one test would carry over into the
        // next.
        swipeTime = 0.1f;
        swipeAmountThreshold = 0.035f;
    }
}
