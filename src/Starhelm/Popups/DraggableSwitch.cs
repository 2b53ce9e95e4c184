using System.Numerics;
using Starhelm.Engine.Scenes;
using Starhelm.Engine.Tasks;
using Starhelm.Engine.Ui;

namespace Starhelm.Popups;

/// <summary>
/// An on/off switch drawn as a slider: the handle can be dragged or the switch tapped, and it snaps to an end on
/// release. <see cref="onValueChanged"/> fires only when it settles on the other value.
/// </summary>
public sealed class DraggableSwitch : Component, IPointerDownHandler, IPointerUpHandler, ISubmitHandler, IMoveHandler
{
    public static float clickTime = 0.15f;

    public Graphic? onLabel;
    public Graphic? offLabel;
    public Image? handle;
    public Image? handleFill;

    /// <summary>The "on" track, faded in over the "off" one.</summary>
    public Image? onTrack;

    public float snapTime = 0.15f;
    public UiEvent<int> onValueChanged = new();

    private Slider? slider;
    private int lastValue;
    private double downTime;
    private FrameTask snapTask;

    public int LastValue => lastValue;

    public Slider? Slider => slider;

    public bool Interactable
    {
        get => slider?.Interactable ?? false;
        set
        {
            if (slider != null)
                slider.Interactable = value;
        }
    }

    protected override void Awake()
    {
        slider = GetComponent<Slider>();
        slider?.OnValueChanged.AddListener(OnValueChanged);
        // The switch answers the arrows itself: off to the left, on to the right.
        if (slider != null)
            slider.KeyStep = 0f;
        Initialize(0);
    }

    protected override void OnDestroy() => slider?.OnValueChanged.RemoveListener(OnValueChanged);

    public void Initialize(int initialValue)
    {
        snapTask.Stop();
        slider?.SetValueWithoutNotify(initialValue);
        lastValue = initialValue;
        OnValueChanged(initialValue);
    }

    public void OnValueChanged(float newValue)
    {
        SetAlpha(onLabel, newValue);
        SetAlpha(offLabel, 1f - newValue);
        SetAlpha(handleFill, newValue);
        SetAlpha(onTrack, newValue);
        if (handle != null)
            handle.Transform.LocalScale = Vector3.One * (1f + 0.35f * newValue);
    }

    private static void SetAlpha(Graphic? graphic, float alpha)
    {
        if (graphic != null)
            graphic.Color = graphic.Color.WithAlpha(alpha);
    }

    public void OnPointerDown(PointerEventData e)
    {
        snapTask.Stop();
        downTime = Engine.TotalTime;
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (slider == null || !slider.IsInteractable())
            return;
        if (Engine.TotalTime - downTime < clickTime)
            slider.Value = (lastValue + 1) % 2;
        snapTask.Stop();
        snapTask = StartTask(Snap());
    }

    /// <summary>Enter (or the pad's A) on the focused switch flips it, as a tap does.</summary>
    public void OnSubmit() => SlideTo((lastValue + 1) % 2);

    public bool OnMove(MoveDirection direction)
    {
        if (direction is not (MoveDirection.Left or MoveDirection.Right))
            return false;
        SlideTo(direction == MoveDirection.Right ? 1 : 0);
        return true;
    }

    private void SlideTo(int value)
    {
        if (slider == null || !slider.IsInteractable())
            return;
        slider.Value = value;
        snapTask.Stop();
        snapTask = StartTask(Snap());
    }

    private IEnumerator<object?> Snap()
    {
        var s = slider!;
        var p = s.Value;
        var n = p >= 0.5f ? 1 : 0;
        if (n != lastValue)
        {
            lastValue = n;
            onValueChanged.Invoke(n);
        }
        lastValue = n;
        var t = 0f;
        while (t < snapTime)
        {
            s.Value = p + (n - p) * t / snapTime;
            yield return null;
            t += DeltaTime;
        }
        s.Value = n;
    }
}
