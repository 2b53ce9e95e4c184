/*
 * Keeps a number inside a range and mirrors it in the anchors of a fill and a handle. Presses and
 * drags turn a canvas point into a share of the range, arrows add a signed step, and both end in
 * the one private setter, which clamps, rounds, stores, redraws and then notifies. Drawing works
 * from the normalized value alone, so direction only decides which axis and which end are used.
 */
using System.Numerics;

namespace Starhelm.Engine.Ui;

/// <summary>
/// A value between a minimum and a maximum set by pressing or dragging along the slider's rect. The fill rect
/// stretches from the start to the value (or, when it holds a filled image, the image's fill amount follows the
/// value) and the handle rect sits at the value.
/// </summary>
public sealed class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler, IMoveHandler
{
    private float minValue;
    private float maxValue = 1f;
    private float value;

    public RectTransform? FillRect { get; set; }

    public RectTransform? HandleRect { get; set; }

    public SliderDirection Direction { get; set; }

    public bool WholeNumbers { get; set; }

    /// <summary>How far an arrow moves the value, as a share of the range (whole-number sliders move at least 1); 0: arrows pass by.</summary>
    public float KeyStep { get; set; } = 0.1f;

    public float MinValue
    {
        get => minValue;
        set
        {
            // The bound is stored first, then the current value is set again so it is pulled into
            // the new range; raising the minimum to 0.5 over a value of 0 moves it to 0.5 and
            // notifies.
            minValue = value;
            Set(this.value, notify: true);
        }
    }

    public float MaxValue
    {
        get => maxValue;
        set
        {
            maxValue = value;
            Set(this.value, notify: true);
        }
    }

    public float Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as 0..1 of the range.</summary>
    public float NormalizedValue
    {
        // An empty range gives 0 instead of dividing by zero. A minimum above the maximum still
        // works: 2.5 between 10 and 0 is 0.75.
        get => MathF.Abs(maxValue - minValue) < 1e-6f ? 0f : Math.Clamp((value - minValue) / (maxValue - minValue), 0f, 1f);
        set => Value = minValue + (maxValue - minValue) * value;
    }

    public UiEvent<float> OnValueChanged { get; } = new();

    /// <summary>Sets the value without telling the listeners (restoring a saved setting).</summary>
    public void SetValueWithoutNotify(float newValue) => Set(newValue, notify: false);

    private void Set(float newValue, bool notify)
    {
        // The bounds are sorted because Math.Clamp throws when its lower limit exceeds its upper
        // one.
        var low = MathF.Min(minValue, maxValue);
        var high = MathF.Max(minValue, maxValue);
        newValue = Math.Clamp(newValue, low, high);
        if (WholeNumbers)
            newValue = MathF.Round(newValue);
        var changed = newValue != value;
        value = newValue;
        // Needed even for an unchanged value, since a new bound shifts its share: 5 is half of
        // 0..10 but a quarter of 0..20.
        UpdateVisuals();
        if (changed && notify)
            OnValueChanged.Invoke(value);
    }

    protected override void Awake()
    {
        base.Awake();
        UpdateVisuals();
    }

    private bool Vertical => Direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;

    private bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    private void UpdateVisuals()
    {
        var n = NormalizedValue;
        var axis = Vertical ? 1 : 0;
        if (FillRect != null)
        {
            var fillImage = FillRect.SceneObject.GetComponent<Image>();
            if (fillImage is { Type: ImageType.Filled })
            {
                fillImage.FillAmount = n;
                // Full anchors leave the fill amount as the only thing that shortens the image.
                FillRect.AnchorMin = Vector2.Zero;
                FillRect.AnchorMax = Vector2.One;
            }
            else
            {
                var min = Vector2.Zero;
                var max = Vector2.One;
                // A reversed fill grows from the far end: at 0.3 it covers 0.7 to 1.
                if (Reversed)
                    SetAxis(ref min, axis, 1f - n);
                else
                    SetAxis(ref max, axis, n);
                FillRect.AnchorMin = min;
                FillRect.AnchorMax = max;
            }
        }
        if (HandleRect != null)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            // Both anchors meet at this point along the axis, while across it they span the
            // parent.
            var at = Reversed ? 1f - n : n;
            SetAxis(ref min, axis, at);
            SetAxis(ref max, axis, at);
            HandleRect.AnchorMin = min;
            HandleRect.AnchorMax = max;
        }
    }

    private static void SetAxis(ref Vector2 v, int axis, float x)
    {
        if (axis == 0)
            v.X = x;
        else
            v.Y = x;
    }

    /// <summary>Moves the value to where a canvas point falls along the slider.</summary>
    public void SetFromPoint(Vector2 canvasPoint)
    {
        if (Transform is not RectTransform rt || !Matrix3x2.Invert(rt.WorldMatrix, out var inverse))
            return;
        var local = Vector2.Transform(canvasPoint, inverse);
        var rect = rt.Rect;
        // With a rect starting at -50 and 200 wide, local x 0 gives 0.25; points beyond the ends
        // are held to 0 or 1.
        var t = Vertical ? (local.Y - rect.Min.Y) / rect.Height : (local.X - rect.Min.X) / rect.Width;
        t = Math.Clamp(t, 0f, 1f);
        NormalizedValue = Reversed ? 1f - t : t;
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (IsInteractable())
            SetFromPoint(e.Position);
    }

    public bool OnMove(MoveDirection direction)
    {
        if (KeyStep <= 0f || !IsInteractable())
            return false;
        var sign = (Vertical, direction) switch
        {
            (false, MoveDirection.Right) or (true, MoveDirection.Up) => 1f,
            (false, MoveDirection.Left) or (true, MoveDirection.Down) => -1f,
            _ => 0f,
        };
        // An arrow across the slider's axis is refused and leaves the value alone.
        if (sign == 0f)
            return false;
        if (Reversed)
            sign = -sign;
        var step = (maxValue - minValue) * KeyStep;
        // Without the minimum of 1, a tenth of 0..4 would round to no movement; the sign is
        // restored for a range that runs downwards.
        if (WholeNumbers)
            step = MathF.Max(1f, MathF.Round(MathF.Abs(step))) * MathF.Sign(step);
        Value = value + sign * step;
        return true;
    }

    public void OnInitializePotentialDrag(PointerEventData e) => e.UseDragThreshold = false;

    public void OnDrag(PointerEventData e)
    {
        if (IsInteractable())
            SetFromPoint(e.Position);
    }
}
