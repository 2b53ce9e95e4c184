using System.Numerics;
using Starhelm.Engine.Scenes;

namespace Starhelm.Engine.Ui;

/// <summary>
/// A content rect dragged inside a viewport: it follows the finger, keeps moving after release with a velocity
/// that decays by <see cref="DecelerationRate"/> per second, and at the ends either stops (clamped) or stretches
/// and springs back within about <see cref="Elasticity"/> seconds (elastic). The content must be a direct child
/// of the viewport. Motion advances by the frame time it is given.
/// </summary>
public sealed class ScrollView : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private Vector2 pointerStart;
    private Vector2 contentStart;
    private Vector2 previousPosition;
    private RectF previousContentBounds;
    private bool hasPrevious;
    private Vector2 velocity;

    public RectTransform? Content { get; set; }

    /// <summary>The visible area; this object's own rect when not set.</summary>
    public RectTransform? Viewport { get; set; }

    public bool Horizontal { get; set; } = true;

    public bool Vertical { get; set; } = true;

    public MovementType MovementType { get; set; } = MovementType.Elastic;

    public float Elasticity { get; set; } = 0.1f;

    public bool Inertia { get; set; } = true;

    /// <summary>The share of the velocity left after one second of free motion.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    public bool IsDragging { get; private set; }

    /// <summary>Off: the wheel passes to what holds the view (a strip that snaps steps by whole elements itself).</summary>
    public bool WheelScrolls { get; set; } = true;

    /// <summary>How far one notch of the wheel moves the content, in canvas units.</summary>
    public float WheelDistance { get; set; } = 120f;

    /// <summary>Canvas units per second.</summary>
    public Vector2 Velocity
    {
        get => velocity;
        set => velocity = value;
    }

    /// <summary>Raised with the normalized position whenever the content moved.</summary>
    public UiEvent<Vector2> OnValueChanged { get; } = new();

    private RectTransform? ViewRect => Viewport ?? Transform as RectTransform;

    public void StopMovement() => velocity = Vector2.Zero;

    public Vector2 ContentPosition
    {
        get => Content?.AnchoredPosition ?? Vector2.Zero;
        set
        {
            if (Content == null)
                return;
            var p = Content.AnchoredPosition;
            if (Horizontal)
                p.X = value.X;
            if (Vertical)
                p.Y = value.Y;
            Content.AnchoredPosition = p;
        }
    }

    /// <summary>0..1 on each axis: 0 shows the left or bottom end of the content, 1 the right or top end.</summary>
    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            HorizontalNormalizedPosition = value.X;
            VerticalNormalizedPosition = value.Y;
        }
    }

    public float HorizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(value, 0);
    }

    public float VerticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(value, 1);
    }

    /// <summary>The visible area in the viewport's own space.</summary>
    public RectF ViewBounds => ViewRect?.Rect ?? default;

    /// <summary>The content in the viewport's space, grown to the view's size when smaller (as it is scrolled).</summary>
    public RectF ContentBounds
    {
        get
        {
            if (Content == null)
                return default;
            var raw = Content.RectInParentSpace();
            var view = ViewBounds;
            var min = raw.Min;
            var size = raw.Size;
            var excess = view.Size - size;
            if (excess.X > 0)
            {
                min.X -= excess.X * Content.Pivot.X;
                size.X = view.Size.X;
            }
            if (excess.Y > 0)
            {
                min.Y -= excess.Y * Content.Pivot.Y;
                size.Y = view.Size.Y;
            }
            return new RectF(min, size);
        }
    }

    private float GetNormalized(int axis)
    {
        var view = ViewBounds;
        var content = ContentBounds;
        var viewMin = Axis(view.Min, axis);
        var contentMin = Axis(content.Min, axis);
        var hidden = Axis(content.Size, axis) - Axis(view.Size, axis);
        if (hidden <= 0.001f)
            return viewMin > contentMin + 0.001f ? 1f : 0f;
        return (viewMin - contentMin) / hidden;
    }

    private void SetNormalized(float value, int axis)
    {
        if (Content == null)
            return;
        var view = ViewBounds;
        var content = ContentBounds;
        var hidden = Axis(content.Size, axis) - Axis(view.Size, axis);
        var wantedMin = Axis(view.Min, axis) - value * hidden;
        var shift = wantedMin - Axis(content.Min, axis);
        if (MathF.Abs(shift) < 0.001f)
            return;
        var p = Content.AnchoredPosition;
        if (axis == 0)
            p.X += shift;
        else
            p.Y += shift;
        Content.AnchoredPosition = p;
    }

    private static float Axis(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    /// <summary>How far the content must move, after moving by <paramref name="delta"/>, to come back inside its limits.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (MovementType == MovementType.Unrestricted)
            return offset;
        var view = ViewBounds;
        var content = ContentBounds;
        var min = content.Min + delta;
        var max = content.Max + delta;
        if (Horizontal)
        {
            if (min.X > view.Min.X)
                offset.X = view.Min.X - min.X;
            else if (max.X < view.Max.X)
                offset.X = view.Max.X - max.X;
        }
        if (Vertical)
        {
            if (max.Y < view.Max.Y)
                offset.Y = view.Max.Y - max.Y;
            else if (min.Y > view.Min.Y)
                offset.Y = view.Min.Y - min.Y;
        }
        return offset;
    }

    private static float RubberDelta(float overStretching, float viewSize) =>
        (1 - 1 / (MathF.Abs(overStretching) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretching);

    private bool TryLocal(Vector2 canvasPoint, out Vector2 local)
    {
        local = default;
        if (ViewRect is not { } v || !Matrix3x2.Invert(v.WorldMatrix, out var inverse))
            return false;
        local = Vector2.Transform(canvasPoint, inverse);
        return true;
    }

    public void OnInitializePotentialDrag(PointerEventData e) => velocity = Vector2.Zero;

    /// <summary>
    /// The wheel moves the content within its limits, never past them: a list scrolls down as the wheel turns
    /// towards the player, a sideways strip goes on to the right (a touchpad's sideways scroll moves it too).
    /// </summary>
    public bool OnScroll(Vector2 notches, Vector2 steps)
    {
        if (!WheelScrolls || Content == null || IsDragging || !IsActiveAndEnabled)
            return false;
        var view = ViewBounds;
        var content = ContentBounds;
        var delta = Vector2.Zero;
        if (Vertical && content.Height > view.Height + 0.5f)
            delta.Y = -notches.Y * WheelDistance;
        if (Horizontal && content.Width > view.Width + 0.5f)
            delta.X = -(Vertical ? notches.X : notches.X - notches.Y) * WheelDistance;
        if (delta == Vector2.Zero)
            return false;
        velocity = Vector2.Zero;
        MoveWithinLimits(delta);
        return true;
    }

    /// <summary>Moves the content by whole views (on for a positive count: down a list, right along a strip); false when it cannot move.</summary>
    public bool PageBy(int pages)
    {
        if (Content == null || pages == 0 || !IsActiveAndEnabled)
            return false;
        var view = ViewBounds;
        var content = ContentBounds;
        var delta = Vertical && content.Height > view.Height + 0.5f ? new Vector2(0f, pages * view.Height)
            : Horizontal && content.Width > view.Width + 0.5f ? new Vector2(-pages * view.Width, 0f)
            : Vector2.Zero;
        if (delta == Vector2.Zero)
            return false;
        velocity = Vector2.Zero;
        MoveWithinLimits(delta);
        return true;
    }

    /// <summary>Scrolls just enough for a rect inside the content to show whole (the focus moved onto it).</summary>
    public void ShowChild(RectTransform child)
    {
        if (Content == null || ViewRect is not { } v || !Matrix3x2.Invert(v.WorldMatrix, out var inverse))
            return;
        var world = child.WorldBounds();
        var a = Vector2.Transform(world.Min, inverse);
        var b = Vector2.Transform(world.Max, inverse);
        var min = Vector2.Min(a, b);
        var max = Vector2.Max(a, b);
        var view = ViewBounds;
        var shift = Vector2.Zero;
        if (Horizontal)
            shift.X = min.X < view.Min.X ? view.Min.X - min.X : max.X > view.Max.X ? view.Max.X - max.X : 0f;
        if (Vertical)
            shift.Y = max.Y > view.Max.Y ? view.Max.Y - max.Y : min.Y < view.Min.Y ? view.Min.Y - min.Y : 0f;
        if (shift == Vector2.Zero)
            return;
        velocity = Vector2.Zero;
        MoveWithinLimits(shift);
    }

    private void MoveWithinLimits(Vector2 delta)
    {
        var position = Content!.AnchoredPosition + delta;
        position += CalculateOffset(delta);
        // The next advance sees the move and tells the listeners.
        Content.AnchoredPosition = position;
    }

    public void OnBeginDrag(PointerEventData e)
    {
        if (Content == null || !TryLocal(e.PressPosition, out pointerStart))
            return;
        contentStart = Content.AnchoredPosition;
        IsDragging = true;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!IsDragging || Content == null || !TryLocal(e.Position, out var local))
            return;
        var delta = local - pointerStart;
        if (!Horizontal)
            delta.X = 0;
        if (!Vertical)
            delta.Y = 0;
        var position = contentStart + delta;
        var offset = CalculateOffset(position - Content.AnchoredPosition);
        position += offset;
        if (MovementType == MovementType.Elastic)
        {
            var view = ViewBounds;
            if (offset.X != 0)
                position.X -= RubberDelta(offset.X, view.Size.X);
            if (offset.Y != 0)
                position.Y -= RubberDelta(offset.Y, view.Size.Y);
        }
        Content.AnchoredPosition = position;
    }

    public void OnEndDrag(PointerEventData e) => IsDragging = false;

    protected override void OnDisable()
    {
        IsDragging = false;
        velocity = Vector2.Zero;
    }

    protected override void Update() => Advance(DeltaTime);

    /// <summary>One step of free motion: inertia, the spring back at the ends, and the value-changed event.</summary>
    public void Advance(float dt)
    {
        if (Content == null)
            return;
        if (dt > 0f)
        {
            var offset = CalculateOffset(Vector2.Zero);
            if (!IsDragging && (offset != Vector2.Zero || velocity != Vector2.Zero))
            {
                var position = Content.AnchoredPosition;
                for (var axis = 0; axis < 2; axis++)
                {
                    var p = Axis(position, axis);
                    var v = Axis(velocity, axis);
                    var o = Axis(offset, axis);
                    if (MovementType == MovementType.Elastic && o != 0)
                    {
                        p = SmoothDamp(p, p + o, ref v, Elasticity, dt);
                        if (MathF.Abs(v) < 1)
                            v = 0;
                    }
                    else if (Inertia)
                    {
                        v *= MathF.Pow(DecelerationRate, dt);
                        if (MathF.Abs(v) < 1)
                            v = 0;
                        p += v * dt;
                    }
                    else
                    {
                        v = 0;
                    }
                    if (axis == 0)
                    {
                        position.X = p;
                        velocity.X = Horizontal ? v : 0;
                    }
                    else
                    {
                        position.Y = p;
                        velocity.Y = Vertical ? v : 0;
                    }
                }
                if (MovementType == MovementType.Clamped)
                {
                    // Against an end the content stops dead rather than pressing on with a velocity.
                    var clamp = CalculateOffset(position - Content.AnchoredPosition);
                    position += clamp;
                    if (clamp.X != 0)
                        velocity.X = 0;
                    if (clamp.Y != 0)
                        velocity.Y = 0;
                }
                ContentPosition = position;
            }
            if (IsDragging && Inertia && hasPrevious)
            {
                var newVelocity = (Content.AnchoredPosition - previousPosition) / dt;
                velocity = Vector2.Lerp(velocity, newVelocity, MathF.Min(1f, dt * 10f));
            }
        }
        var bounds = ContentBounds;
        if (!hasPrevious || Content.AnchoredPosition != previousPosition || bounds != previousContentBounds)
        {
            if (hasPrevious)
                OnValueChanged.Invoke(NormalizedPosition);
            previousPosition = Content.AnchoredPosition;
            previousContentBounds = bounds;
            hasPrevious = true;
        }
    }

    /// <summary>A critically damped spring towards <paramref name="target"/> that settles in about <paramref name="smoothTime"/>.</summary>
    public static float SmoothDamp(float current, float target, ref float speed, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * dt;
        var exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (speed + omega * change) * dt;
        speed = (speed - omega * temp) * exp;
        var result = target + (change + temp) * exp;
        // Never overshoot the target.
        if (target - current > 0f == result > target)
        {
            result = target;
            speed = (result - target) / dt;
        }
        return result;
    }
}
