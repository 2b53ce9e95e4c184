using Starhelm.Engine.Rendering;
using Starhelm.Engine.Scenes;

namespace Starhelm.Engine.Ui;

/// <summary>
/// Base of the controls the player works: an interactable flag (also switched off by a content group above),
/// and a target graphic tinted by state — normal, highlighted under the pointer, pressed, disabled.
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    private Color currentTint = Color.White;
    private Color fromTint = Color.White;
    private float fadeElapsed;
    private SelectionState shownState = (SelectionState)(-1);

    public bool Interactable { get; set; } = true;

    public Graphic? TargetGraphic { get; set; }

    public ColorBlock Colors { get; set; } = ColorBlock.Default;

    /// <summary>False when this control or a content group over it is not interactable.</summary>
    public bool IsInteractable() => Interactable && ContentGroup.InteractableAt(SceneObject);

    protected bool IsPointerDown { get; private set; }

    protected bool IsPointerInside { get; private set; }

    public SelectionState State =>
        !IsInteractable() ? SelectionState.Disabled
        : IsPointerDown ? SelectionState.Pressed
        : IsPointerInside ? SelectionState.Highlighted
        : SelectionState.Normal;

    /// <summary>The tint the target graphic should show now (the fade included).</summary>
    public Color CurrentTint => currentTint;

    protected override void Awake()
    {
        TargetGraphic ??= GetComponent<Graphic>();
    }

    protected override void OnEnable()
    {
        shownState = (SelectionState)(-1);
        ApplyTint(0f, instant: true);
    }

    protected override void OnDisable()
    {
        IsPointerDown = false;
        IsPointerInside = false;
    }

    protected override void Update() => ApplyTint(DeltaTime, instant: false);

    private void ApplyTint(float dt, bool instant)
    {
        var state = State;
        var target = state switch
        {
            SelectionState.Highlighted => Colors.Highlighted,
            SelectionState.Pressed => Colors.Pressed,
            SelectionState.Disabled => Colors.Disabled,
            _ => Colors.Normal,
        };
        if (state != shownState)
        {
            shownState = state;
            fromTint = currentTint;
            fadeElapsed = 0f;
        }
        if (instant || Colors.FadeDuration <= 0f)
        {
            currentTint = target;
        }
        else
        {
            fadeElapsed += dt;
            currentTint = Color.Lerp(fromTint, target, Math.Clamp(fadeElapsed / Colors.FadeDuration, 0f, 1f));
        }
        if (TargetGraphic is { } g)
            g.Tint = currentTint;
    }

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (IsInteractable())
            IsPointerDown = true;
    }

    public virtual void OnPointerUp(PointerEventData e) => IsPointerDown = false;

    public virtual void OnPointerEnter(PointerEventData e) => IsPointerInside = true;

    public virtual void OnPointerExit(PointerEventData e) => IsPointerInside = false;
}
