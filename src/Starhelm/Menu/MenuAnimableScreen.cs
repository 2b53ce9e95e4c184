/*
 * Moves a strip of equally spaced elements along one axis, driven by swipes, drags and arrow
 * buttons. A drag places the strip directly, while swipes and arrows go through ChangeElement to
 * GoToElement, which sets targetElementIndex and starts the eased move. TargetScreenReached ends
 * that move by copying the target into currentElementIndex. Input that interrupts a move must
 * first stop it and settle which element is current, because the next step is counted from there.
 */
using System.Numerics;
using Starhelm.Content;
using Starhelm.Engine.Scenes;
using Starhelm.Engine.Tasks;
using Starhelm.Engine.Ui;
using Starhelm.Ui;
using Starhelm.Util;

namespace Starhelm.Menu;

/// <summary>
/// A pager: its elements stand one screen apart on a strip that follows the finger and snaps, with an eased move,
/// to the next, the previous or the same element; the arrow buttons show only where there is somewhere to go.
/// </summary>
public class MenuAnimableScreen : MenuScreen
{
    public Axis animationAxis = Axis.Vertical;
    public float animationTime = 0.8f;
    public EaseType easeType = EaseType.EaseOutExponential;
    public RectTransform? animableParent;
    public int defaultElement;
    public SceneObject? leftButton;
    public SceneObject? rightButton;
    public SceneObject? upButton;
    public SceneObject? downButton;
    public int elementsNumber = 3;
    /// <summary>
    /// The element last settled on; it trails targetElementIndex while a move runs.
    /// </summary>
    public int currentElementIndex;
    public FrameTask? animationTask;
    public int targetElementIndex;
    /// <summary>
    /// The canvas length along the paging axis. It is zero until Start lays the strip out, and
    /// until then all elements share one position.
    /// </summary>
    public float elementSize;
    public bool animating;
    public bool ignoreButtonClick;
    public bool ignoreSwipe;

    public event Action? OnTargetScreenChanged;

    public event Action? OnTargetScreenReached;

    public int CurrentElement => currentElementIndex;

    /// <summary>
    /// Stays on the last element at the end: with 3 elements, index 2 gives 2. The inner Max keeps
    /// the range valid when there are no elements, as Clamp throws if its maximum is below its
    /// minimum.
    /// </summary>
    public int NextElement => Math.Clamp(currentElementIndex + 1, 0, Math.Max(0, elementsNumber - 1));

    public int PreviousElement => Math.Clamp(currentElementIndex - 1, 0, Math.Max(0, elementsNumber - 1));

    /// <summary>Where the strip stands now.</summary>
    public Vector2 StripPosition => animableParent?.AnchoredPosition ?? Vector2.Zero;

    protected override void Start()
    {
        UIController.OnScreenResolutionChanged += OnScreenResolutionChanged;
        OnScreenResolutionChanged();
    }

    /// <summary>
    /// The event belongs to the UIController type, so a subscription left behind would keep calling
    /// a destroyed pager.
    /// </summary>
    protected override void OnDestroy() => UIController.OnScreenResolutionChanged -= OnScreenResolutionChanged;

    /// <summary>Lays the elements out one screen apart and shows the default element.</summary>
    public void OnScreenResolutionChanged()
    {
        // A running move would go on placing the strip at positions worked out from the old size.
        StopAnimation();
        var canvas = Engine.CanvasSize;
        elementSize = animationAxis == Axis.Horizontal ? canvas.X : canvas.Y;
        if (animableParent?.SceneObject.GetComponent<GridLayout>() is { } grid)
        {
            grid.CellSize = animationAxis switch
            {
                Axis.Horizontal => new Vector2(canvas.X, grid.CellSize.Y),
                Axis.Vertical => new Vector2(grid.CellSize.X, canvas.Y),
                _ => canvas,
            };
        }
        // A resize returns to the default element, whichever was showing, and raises both events
        // although nothing slides.
        currentElementIndex = targetElementIndex = defaultElement;
        TargetScreenChanged();
        PlaceStrip(PositionForElement(currentElementIndex));
        TargetScreenReached();
    }

    /// <summary>The strip position that shows element <paramref name="index"/>: up reveals the one below, left the one on the right.</summary>
    public virtual Vector2 PositionForElement(int index) => animationAxis switch
    {
        Axis.Horizontal => new Vector2(-index * elementSize, 0f),
        Axis.Vertical => new Vector2(0f, index * elementSize),
        _ => Vector2.Zero,
    };

    public virtual void TargetScreenChanged()
    {
        // Judged by the target, so the arrows change as the move starts rather than when it ends.
        var hasPrevious = targetElementIndex > 0;
        var hasNext = targetElementIndex < elementsNumber - 1;
        if (animationAxis == Axis.Vertical)
        {
            upButton?.SetActive(hasPrevious);
            downButton?.SetActive(hasNext);
        }
        else if (animationAxis == Axis.Horizontal)
        {
            leftButton?.SetActive(hasPrevious);
            rightButton?.SetActive(hasNext);
        }
        OnTargetScreenChanged?.Invoke();
    }

    public virtual void TargetScreenReached()
    {
        currentElementIndex = targetElementIndex;
        animating = false;
        OnTargetScreenReached?.Invoke();
    }

    public void ChangeElement(SwipeDirection direction)
    {
        // The strip follows the finger, so a swipe left or up brings in the next element.
        // Stationary snaps back to the current one, and a direction across the axis gives -1,
        // which moves nothing.
        var target = (animationAxis, direction) switch
        {
            (Axis.All, _) => currentElementIndex,
            (_, SwipeDirection.Stationary) => currentElementIndex,
            (Axis.Horizontal, SwipeDirection.Left) => NextElement,
            (Axis.Horizontal, SwipeDirection.Right) => PreviousElement,
            (Axis.Vertical, SwipeDirection.Up) => NextElement,
            (Axis.Vertical, SwipeDirection.Down) => PreviousElement,
            _ => -1,
        };
        if (target >= 0)
            GoToElement(target);
    }

    /// <summary>
    /// Does nothing, and raises no event, when the strip already stands there. Otherwise the time
    /// shrinks with the distance already covered: with pages 1000 long and 0.8 seconds, a strip
    /// dragged 300 towards the next element takes 0.7 of the time, 0.56 seconds.
    /// </summary>
    public void GoToElement(int elementIndex)
    {
        var from = StripPosition;
        var to = PositionForElement(elementIndex);
        if (from == to)
            return;
        animating = true;
        targetElementIndex = elementIndex;
        TargetScreenChanged();
        // A strip already part of the way towards the next element has less far to go.
        var remaining = MathUtils.InverseLerp(PositionForElement(1), Vector2.Zero, from - PositionForElement(currentElementIndex));
        // Reduced motion moves the page at once.
        var time = PlayerSettings.ReducedMotion ? 0f : animationTime * remaining;
        animationTask = this.Animate(time, p => PlaceStrip(Vector2.Lerp(from, to, Math.Clamp(p, 0f, 1f))), easeType,
            TargetScreenReached);
    }

    /// <summary>
    /// Settles neither index itself; the caller decides which element counts as current.
    /// </summary>
    public virtual void StopAnimation()
    {
        if (!animating)
            return;
        this.SafeStopTask(animationTask);
        animating = false;
    }

    /// <summary>An interrupted move counts as arrived once the strip is at least half way.</summary>
    public void RecalculateActualElement()
    {
        // With current 0, target 1 and pages 1000 long, a strip stopped at 500 makes 1 current,
        // and one stopped at 400 leaves 0.
        if (targetElementIndex == currentElementIndex)
            return;
        if (MathUtils.InverseLerp(PositionForElement(currentElementIndex), PositionForElement(targetElementIndex), StripPosition) >= 0.5f)
            currentElementIndex = targetElementIndex;
    }

    public virtual void OnSwipe(SwipeDirection direction)
    {
        if (ignoreSwipe)
        {
            ignoreSwipe = false;
            return;
        }
        // A drag released away from any button must not swallow the next real click.
        ignoreButtonClick = false;
        StopAnimation();
        RecalculateActualElement();
        ChangeElement(direction);
    }

    public virtual void OnDrag(SwipeDirection direction, Vector2 animationPercentaje)
    {
        ignoreButtonClick = true;
        if (animating)
        {
            StopAnimation();
            RecalculateActualElement();
        }
        // At either end the neighbour is the current element itself, so the strip does not move
        // past the edge.
        var neighbour = direction is SwipeDirection.Left or SwipeDirection.Up ? NextElement : PreviousElement;
        var amount = animationAxis == Axis.Horizontal ? MathF.Abs(animationPercentaje.X) : MathF.Abs(animationPercentaje.Y);
        PlaceStrip(Vector2.Lerp(PositionForElement(currentElementIndex), PositionForElement(neighbour), Math.Clamp(amount, 0f, 1f)));
    }

    /// <summary>
    /// A button names the side to look at, and the swipe that reveals that side goes the opposite
    /// way.
    /// </summary>
    public virtual void LeftButtonPressed() => ArrowPressed(SwipeDirection.Right);

    public virtual void RightButtonPressed() => ArrowPressed(SwipeDirection.Left);

    public virtual void UpButtonPressed() => ArrowPressed(SwipeDirection.Down);

    public virtual void DownButtonPressed() => ArrowPressed(SwipeDirection.Up);

    private void ArrowPressed(SwipeDirection direction)
    {
        if (ignoreButtonClick)
        {
            // The click ended a drag.
            ignoreButtonClick = false;
            return;
        }
        ignoreSwipe = true;
        // If the same release also made a swipe, OnSwipe drops it; if none came, the flag must not
        // eat a later one.
        this.DoOnNextFrame(() => ignoreSwipe = false);
        if (animating)
        {
            StopAnimation();
            // Unlike a swipe, an arrow counts the interrupted move as arrived however far it got,
            // so two quick presses from element 0 lead to element 2.
            currentElementIndex = targetElementIndex;
        }
        ChangeElement(direction);
    }

    private void PlaceStrip(Vector2 position)
    {
        if (animableParent != null)
            animableParent.AnchoredPosition = position;
    }
}
