using System.Numerics;
using Starhelm.Engine.Core;
using Starhelm.Engine.Input;
using Starhelm.Engine.Scenes;

namespace Starhelm.Engine.Ui;

/// <summary>
/// Turns the frame's touches into pointer events on the interface, right after layout. Hit testing follows
/// draw order (what is drawn last, on top, is hit first), honours masks and content groups, and stops at the
/// first graphic that catches the pointer. The object pressed is captured until release; a gesture that moves
/// past <see cref="DragThreshold"/> becomes a drag of the nearest object that handles drags (a scroll view
/// takes over a drag begun on a button inside it) and is no longer a click.
/// </summary>
public sealed class EventSystem
{
    private readonly Engine engine;
    private readonly Dictionary<int, PointerEventData> pointers = [];
    private readonly List<int> endedIds = [];
    private SceneObject? hovered;

    public EventSystem(Engine engine)
    {
        this.engine = engine;
        engine.AfterLayout += Process;
    }

    /// <summary>How far (canvas units) a pointer moves before its gesture is a drag.</summary>
    public float DragThreshold { get; set; } = 20f;

    /// <summary>Off: the interface ignores the pointer.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>The object the pointer hovers (the first that handles enter and exit).</summary>
    public SceneObject? Hovered => hovered;

    public void Detach() => engine.AfterLayout -= Process;

    /// <summary>The topmost graphic that catches the pointer at a canvas point, or null.</summary>
    public Graphic? Raycast(Vector2 canvasPoint)
    {
        // The draw order itself: the last graphic hit is the one drawn on top.
        var visitor = new HitVisitor { Point = canvasPoint, GroupsBlock = true };
        engine.DrawOrder.Walk(ref visitor);
        return visitor.Best;
    }

    /// <summary>The first object from <paramref name="start"/> up through its parents with an enabled handler of type T.</summary>
    public static SceneObject? FindHandler<T>(SceneObject? start) where T : class
    {
        for (var o = start; o != null; o = o.Parent)
        {
            var components = o.ComponentList;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is T && components[i].IsActiveAndEnabled)
                    return o;
            }
        }
        return null;
    }

    private static void Execute<T>(SceneObject? target, PointerEventData e, Action<T, PointerEventData> call) where T : class
    {
        if (target == null)
            return;
        // A handler may change what is placed (a panel shown, a card moved): the frame lays out again before drawing.
        target.Engine.MarkLayoutChanged();
        var components = target.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T handler && components[i].IsActiveAndEnabled)
            {
                try
                {
                    call(handler, e);
                }
                catch (Exception ex) when (!target.Engine.RethrowsComponentErrors)
                {
                    Log.Error($"{components[i]} failed handling a pointer event: {ex}");
                }
            }
        }
    }

    private void Process()
    {
        if (!Enabled)
            return;
        var fit = CanvasFit.Of(engine);
        var input = engine.Input;
        Vector2? hoverPoint = input.Hover is { } h ? fit.ViewportToCanvas(h) : null;
        for (var i = 0; i < input.TouchCount; i++)
        {
            var touch = input.GetTouch(i);
            var point = fit.ViewportToCanvas(touch.Position);
            hoverPoint = point;
            switch (touch.Phase)
            {
                case TouchPhase.Began:
                    Press(touch.FingerId, point);
                    break;
                case TouchPhase.Moved:
                case TouchPhase.Stationary:
                    Move(touch.FingerId, point);
                    break;
                case TouchPhase.Ended:
                case TouchPhase.Canceled:
                    Move(touch.FingerId, point);
                    Release(touch.FingerId, point, touch.Phase == TouchPhase.Canceled);
                    break;
            }
        }
        // A finger that vanished without an end (the window lost focus) is released where it was.
        if (pointers.Count > 0)
        {
            endedIds.Clear();
            foreach (var (id, data) in pointers)
            {
                var seen = false;
                for (var i = 0; i < input.TouchCount; i++)
                    seen |= input.GetTouch(i).FingerId == id;
                if (!seen)
                    endedIds.Add(id);
            }
            foreach (var id in endedIds)
                Release(id, pointers[id].Position, true);
        }
        UpdateHover(hoverPoint);
        if (input.Wheel != Vector2.Zero)
            Scroll(hoverPoint, input.Wheel, input.WheelSteps);
    }

    /// <summary>
    /// The wheel goes to the nearest handler under the pointer that takes it, up through the parents; what none
    /// took pages the screen in charge, one page per whole notch.
    /// </summary>
    private void Scroll(Vector2? point, Vector2 notches, Vector2 steps)
    {
        var hit = point is { } p ? Raycast(p)?.SceneObject : null;
        for (var o = hit; o != null; o = o.Parent)
        {
            var components = o.ComponentList;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is IScrollHandler handler && components[i].IsActiveAndEnabled && handler.OnScroll(notches, steps))
                {
                    engine.MarkLayoutChanged();
                    return;
                }
            }
        }
        // Towards the player is on to the next page.
        var pages = (int)(steps.X - steps.Y);
        if (pages != 0 && engine.Focus.Page(pages))
            engine.MarkLayoutChanged();
    }

    private void Press(int id, Vector2 point)
    {
        if (pointers.ContainsKey(id))
            Release(id, point, true);
        var e = new PointerEventData
        {
            PointerId = id,
            Position = point,
            PressPosition = point,
            EligibleForClick = true,
        };
        pointers[id] = e;
        var hit = Raycast(point)?.SceneObject;
        e.PressRaycast = hit;
        e.CurrentRaycast = hit;
        var down = FindHandler<IPointerDownHandler>(hit);
        Execute<IPointerDownHandler>(down, e, static (h, ev) => h.OnPointerDown(ev));
        e.PointerPress = down ?? FindHandler<IPointerClickHandler>(hit);
        e.PointerDrag = FindHandler<IDragHandler>(hit);
        Execute<IInitializePotentialDragHandler>(e.PointerDrag, e, static (h, ev) => h.OnInitializePotentialDrag(ev));
    }

    private void Move(int id, Vector2 point)
    {
        if (!pointers.TryGetValue(id, out var e))
            return;
        e.Delta = point - e.Position;
        e.Position = point;
        e.CurrentRaycast = Raycast(point)?.SceneObject;
        if (e.PointerDrag != null && !e.Dragging && point != e.PressPosition
            && (!e.UseDragThreshold || Vector2.Distance(point, e.PressPosition) >= DragThreshold))
        {
            e.Dragging = true;
            e.EligibleForClick = false;
            // The drag starts from where the gesture began so no movement is lost to the threshold.
            e.Delta = point - e.PressPosition;
            Execute<IBeginDragHandler>(e.PointerDrag, e, static (h, ev) => h.OnBeginDrag(ev));
            if (e.PointerPress != null && e.PointerPress != e.PointerDrag)
            {
                // The drag belongs to another object now: the pressed button lets go without a click.
                Execute<IPointerUpHandler>(e.PointerPress, e, static (h, ev) => h.OnPointerUp(ev));
                e.PointerPress = null;
            }
        }
        if (e.Dragging && e.Delta != Vector2.Zero)
            Execute<IDragHandler>(e.PointerDrag, e, static (h, ev) => h.OnDrag(ev));
    }

    private void Release(int id, Vector2 point, bool canceled)
    {
        if (!pointers.Remove(id, out var e))
            return;
        e.Position = point;
        var hit = canceled ? null : Raycast(point)?.SceneObject;
        e.CurrentRaycast = hit;
        Execute<IPointerUpHandler>(e.PointerPress, e, static (h, ev) => h.OnPointerUp(ev));
        if (!canceled && e.EligibleForClick && e.PointerPress != null)
        {
            var clickTarget = FindHandler<IPointerClickHandler>(hit);
            if (clickTarget == FindHandler<IPointerClickHandler>(e.PointerPress))
            {
                e.ClickCount = 1;
                Execute<IPointerClickHandler>(clickTarget, e, static (h, ev) => h.OnPointerClick(ev));
            }
        }
        if (e.Dragging)
            Execute<IEndDragHandler>(e.PointerDrag, e, static (h, ev) => h.OnEndDrag(ev));
        e.Dragging = false;
    }

    private void UpdateHover(Vector2? point)
    {
        var hit = point is { } p ? Raycast(p)?.SceneObject : null;
        var target = FindHandler<IPointerEnterHandler>(hit) ?? FindHandler<IPointerExitHandler>(hit);
        if (target == hovered)
            return;
        var e = new PointerEventData { Position = point ?? Vector2.Zero, CurrentRaycast = hit };
        var old = hovered;
        hovered = target;
        if (old != null && !old.IsDestroyed)
            Execute<IPointerExitHandler>(old, e, static (h, ev) => h.OnPointerExit(ev));
        Execute<IPointerEnterHandler>(target, e, static (h, ev) => h.OnPointerEnter(ev));
    }
}
