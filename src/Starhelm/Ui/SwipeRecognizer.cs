/*
 * Update follows touch 0 along X and raises OnSwipe on each touched frame from the press to the
 * lift, the press itself giving Stationary and 0. OnFingerUp comes after the last OnSwipe. Both
 * events are static, so instances share their listeners.
 */
using Starhelm.Content;
using Starhelm.Engine.Input;
using Starhelm.Engine.Scenes;

namespace Starhelm.Ui;

/// <summary>Reports horizontal finger movement only: direction and distance from the start, and the lift.</summary>
public sealed class SwipeRecognizer : Component
{
    public static event Action<SwipeDirection, float>? OnSwipe;

    public static event Action? OnFingerUp;

    public float startPosition;
    public float lastPosition;
    public float actualPosition;
    public bool dragging;
    public SwipeDirection swipeDirection = SwipeDirection.Stationary;

    protected override void Update()
    {
        var input = Engine.Input;
        if (input.TouchCount == 0)
            return;
        var touch = input.GetTouch(0);
        var x = touch.Position.X;
        var lifted = touch.Phase == TouchPhase.Ended;
        if (touch.Phase == TouchPhase.Began)
        {
            startPosition = x;
            lastPosition = x;
            dragging = true;
            swipeDirection = SwipeDirection.Stationary;
        }
        else if (!dragging)
        {
            // A touch whose press was not seen raises no OnSwipe, but its lift is still reported.
            if (lifted)
            {
                dragging = false;
                swipeDirection = SwipeDirection.Stationary;
                OnFingerUp?.Invoke();
            }
            return;
        }
        actualPosition = x;
        // The direction compares with the previous frame, the distance with the start: 0.5, 0.6,
        // 0.57 ends as Left with +0.07. An unchanged X keeps the last direction.
        if (x > lastPosition)
            swipeDirection = SwipeDirection.Right;
        else if (x < lastPosition)
            swipeDirection = SwipeDirection.Left;
        OnSwipe?.Invoke(swipeDirection, x - startPosition);
        lastPosition = x;
        if (lifted)
        {
            dragging = false;
            swipeDirection = SwipeDirection.Stationary;
            OnFingerUp?.Invoke();
        }
    }

    internal static void ResetForTests()
    {
        OnSwipe = null;
        OnFingerUp = null;
    }
}
