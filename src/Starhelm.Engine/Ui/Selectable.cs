using System.Numerics;
using Starhelm.Engine.Rendering;
using Starhelm.Engine.Scenes;

namespace Starhelm.Engine.Ui;

/// <summary>
/// Base of the controls the player works: an interactable flag (also switched off by a content group above),
/// and a target graphic tinted by state — normal, highlighted under the pointer or with the keyboard focus,
/// pressed, disabled. A highlighted control also wears a ring around its rect, so the keyboard player sees
/// where the focus is exactly as the mouse player sees what the pointer is over.
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler,
    IDrawAfterChildren
{
    /// <summary>The ring's colour: a warm light that reads on every palette of the game.</summary>
    public static readonly Color RingColor = new(1f, 0.85f, 0.42f);

    /// <summary>How thick the ring is and how far it stands off the rect, in canvas units.</summary>
    public const float RingWidth = 6f;

    public const float RingGap = 4f;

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

    /// <summary>Has the keyboard or pad focus (set by the engine's focus).</summary>
    public bool IsFocused { get; internal set; }

    /// <summary>Off: the focus passes this control by (it stays a pointer target).</summary>
    public bool Navigable { get; set; } = true;

    /// <summary>Off: highlighted without the ring (a control whose own look already says it).</summary>
    public bool ShowsRing { get; set; } = true;

    public SelectionState State =>
        !IsInteractable() ? SelectionState.Disabled
        : IsPointerDown ? SelectionState.Pressed
        : IsPointerInside || IsFocused ? SelectionState.Highlighted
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
        if (IsFocused)
            Engine.Focus.ClearFocus();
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

    public void DrawAfterChildren(DrawList list)
    {
        if (!ShowsRing || State != SelectionState.Highlighted || Transform is not RectTransform rt)
            return;
        var rect = rt.Rect;
        var tint = RingColor.WithAlpha(ContentGroup.AlphaOf(SceneObject));
        var outer = new RectF(rect.Min - new Vector2(RingGap + RingWidth), rect.Size + new Vector2(2f * (RingGap + RingWidth)));
        // Four bars around the rect, in its own space so the ring turns and scales with the control.
        Bar(list, rt, new RectF(outer.Min, new Vector2(outer.Width, RingWidth)), tint);
        Bar(list, rt, new RectF(new Vector2(outer.Min.X, outer.Max.Y - RingWidth), new Vector2(outer.Width, RingWidth)), tint);
        Bar(list, rt, new RectF(new Vector2(outer.Min.X, outer.Min.Y + RingWidth), new Vector2(RingWidth, outer.Height - 2f * RingWidth)), tint);
        Bar(list, rt, new RectF(new Vector2(outer.Max.X - RingWidth, outer.Min.Y + RingWidth), new Vector2(RingWidth, outer.Height - 2f * RingWidth)), tint);
    }

    private static void Bar(DrawList list, RectTransform rt, RectF bar, Color tint)
    {
        var matrix = Matrix3x2.CreateScale(bar.Size) * Matrix3x2.CreateTranslation(bar.Min) * rt.WorldMatrix;
        list.AddQuad(matrix, bar.Size, null, tint, "FocusRing");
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
