using System.Numerics;
using Starhelm.Engine.Scenes;
using Starhelm.Engine.Tasks;
using Starhelm.Engine.Ui;
using Starhelm.Util;

namespace Starhelm.Menu;

/// <summary>
/// Makes a horizontal scroll view settle on one element of a strip of equal elements: a fling runs freely
/// until it has slowed below <see cref="speedThreshold"/>, then the strip snaps to the element under its offset.
/// Element k is the selected one when the content sits at x = −k·S − S/2, so the content is anchored at the
/// viewport's centre with its pivot on its left edge.
/// </summary>
public sealed class ClampableScroll : Component, IBeginDragHandler, IEndDragHandler, IPointerClickHandler, IScrollHandler
{
    /// <summary>The snap itself always takes this long; <see cref="animationTime"/> is for companion effects.</summary>
    public const float ClampTime = 1f;

    public int elementsNumber;
    public float elementSize;
    public float speedThreshold = 25f;
    public float animationTime = 0.4f;

    public UiEvent OnDragStarted { get; } = new();

    /// <summary>The element under the strip's offset, on every move during and after a drag.</summary>
    public UiEvent<int> OnScrollValueChanged { get; } = new();

    public UiEvent<int> OnElementClampStarted { get; } = new();

    /// <summary>Eased progress of the snap, ending at exactly 1.</summary>
    public UiEvent<float> OnElementClampInProgress { get; } = new();

    public UiEvent OnElementClampFinished { get; } = new();

    public ScrollView? scrollRect;
    public bool stopping;
    public bool dragEnded;
    private FrameTask clampTask;
    private readonly Action<Vector2> valueChanged;
    private bool listening;
    private int targetElement;

    public ClampableScroll() => valueChanged = _ => ScrollValueChanged();

    public bool IsClamping => clampTask.IsRunning;

    private float ContentX => scrollRect?.ContentPosition.X ?? 0f;

    private float Speed => scrollRect?.Velocity.Length() ?? 0f;

    // With no element (or no width) there is nothing to snap to.
    private bool HasStrip => elementsNumber > 0 && elementSize > 0f;

    private float MinPosition => elementSize / 2f - elementsNumber * elementSize;

    private float MaxPosition => -elementSize / 2f;

    protected override void Awake()
    {
        scrollRect ??= GetComponent<ScrollView>();
        // A notch is one element here, not a free glide.
        if (scrollRect != null)
            scrollRect.WheelScrolls = false;
    }

    /// <summary>The wheel steps one element per notch, sideways or turned (towards the player is on to the right).</summary>
    public bool OnScroll(Vector2 notches, Vector2 steps)
    {
        var by = (int)(steps.X - steps.Y);
        if (!HasStrip || scrollRect is { IsDragging: true })
            return HasStrip;
        if (by == 0)
            return true;
        var from = IsClamping ? targetElement : Math.Clamp((int)MathF.Floor(MathF.Abs(MathF.Min(ContentX, 0f)) / elementSize), 0, elementsNumber - 1);
        var to = Math.Clamp(from + by, 0, elementsNumber - 1);
        if (to != from)
        {
            StopListening();
            stopping = false;
            dragEnded = false;
            // Its companions let go of the element left, as they do when a drag begins.
            OnDragStarted.Invoke();
            ClampToElement(to);
        }
        return true;
    }

    protected override void OnDestroy() => StopListening();

    /// <summary>
    /// A fling stopped dead without a move of its own (a press on a button of the strip zeroes the velocity, and the
    /// tap goes to the button) would leave the strip between two elements: it settles as a slowed fling does.
    /// </summary>
    protected override void Update()
    {
        if (listening && dragEnded && !stopping && scrollRect is { IsDragging: false } view && view.Velocity == Vector2.Zero)
            ScrollValueChanged();
    }

    public float PositionForElement(int elementIndex) => -elementIndex * elementSize - elementSize / 2f;

    public void OnBeginDrag(PointerEventData e)
    {
        dragEnded = false;
        clampTask.Stop();
        stopping = false;
        if (!listening && scrollRect != null)
        {
            scrollRect.OnValueChanged.AddListener(valueChanged);
            listening = true;
        }
        OnDragStarted.Invoke();
    }

    public void OnEndDrag(PointerEventData e)
    {
        dragEnded = true;
        if (Speed < speedThreshold && !stopping)
        {
            clampTask.Stop();
            ScrollValueChanged();
        }
    }

    /// <summary>A tap on the strip at rest lets it settle as a release would.</summary>
    public void OnPointerClick(PointerEventData e)
    {
        if (scrollRect != null && scrollRect.Velocity == Vector2.Zero)
            OnEndDrag(e);
    }

    private void ScrollValueChanged()
    {
        if (!HasStrip)
            return;
        var under = (int)MathF.Floor(MathF.Abs(ContentX) / elementSize);
        OnScrollValueChanged.Invoke(Math.Clamp(under, 0, elementsNumber - 1));
        if (Speed < speedThreshold && !stopping && dragEnded)
        {
            StopListening();
            stopping = true;
            if (scrollRect != null)
                scrollRect.Velocity = Vector2.Zero;
            ClampToCurrentElement();
        }
    }

    private void StopListening()
    {
        if (!listening)
            return;
        scrollRect?.OnValueChanged.RemoveListener(valueChanged);
        listening = false;
    }

    /// <summary>Snaps to the element whose cell holds the strip's offset (element 0 when the strip is pulled past its start).</summary>
    public void ClampToCurrentElement()
    {
        if (!HasStrip)
            return;
        var x = MathF.Min(ContentX, 0f);
        var cell = MathF.Floor(x / elementSize);
        var centre = Math.Clamp(cell * elementSize + elementSize / 2f, MinPosition, MaxPosition);
        ClampToElement((int)MathF.Floor(MathF.Abs(centre / elementSize)));
    }

    public void ClampToElement(int elementIndex)
    {
        clampTask.Stop();
        if (!HasStrip)
            return;
        var from = MathF.Min(ContentX, 0f);
        var to = Math.Clamp(PositionForElement(elementIndex), MinPosition, MaxPosition);
        targetElement = elementIndex;
        OnElementClampStarted.Invoke(elementIndex);
        clampTask = this.Animate(ClampTime, p =>
        {
            if (scrollRect != null)
                scrollRect.ContentPosition = new Vector2(from + (to - from) * p, 0f);
            OnElementClampInProgress.Invoke(p);
        }, EaseType.EaseOutExponential, () =>
        {
            if (scrollRect != null)
                scrollRect.Velocity = Vector2.Zero;
            stopping = false;
            OnElementClampFinished.Invoke();
        });
    }

    public void SetPosition(int elementIndex, bool animated)
    {
        if (animated)
        {
            ClampToElement(elementIndex);
            return;
        }
        clampTask.Stop();
        if (scrollRect != null)
        {
            scrollRect.ContentPosition = new Vector2(PositionForElement(elementIndex), 0f);
            scrollRect.Velocity = Vector2.Zero;
        }
        OnElementClampStarted.Invoke(elementIndex);
        OnElementClampInProgress.Invoke(1f);
        OnElementClampFinished.Invoke();
    }
}
