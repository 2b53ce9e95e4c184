using System.Globalization;
using System.Numerics;
using Starhelm.Engine.Core;
using Starhelm.Engine.Input;
using Starhelm.Engine.Scenes;

namespace Starhelm.Engine.Ui;

/// <summary>
/// The keyboard and pad focus, one per engine, run each frame before the updates so the keys it uses are
/// consumed before a screen reads them: Tab and Shift+Tab walk the controls of the scope in charge, arrows
/// move in their direction (or go to the focused control, or to the screen), Enter and Space press the focused
/// control, page keys and shoulders page the screen. A press of the pointer drops the focus: the mouse player
/// sees only the hover.
/// </summary>
public sealed class FocusNavigator
{
    private readonly Engine engine;
    private readonly List<FocusScope> scopes = [];
    private readonly List<Selectable> candidates = [];
    private long enableCount;
    private FocusScope? lastTop;

    internal FocusNavigator(Engine engine) => this.engine = engine;

    /// <summary>The control with the keyboard focus, or null.</summary>
    public Selectable? Focused { get; private set; }

    /// <summary>
    /// The scope in charge: the last one enabled that is still up. A popup put away with its canvas switched
    /// off (or faded to nothing) stays enabled but is no longer up.
    /// </summary>
    public FocusScope? Top
    {
        get
        {
            FocusScope? top = null;
            foreach (var scope in scopes)
            {
                if (IsUp(scope) && (top == null || scope.EnabledOrder > top.EnabledOrder))
                    top = scope;
            }
            return top;
        }
    }

    private static bool IsUp(FocusScope scope) => scope.IsActiveAndEnabled && ContentGroup.AlphaOf(scope.SceneObject) > 0f;

    // A popup shown again over a newer one is the newest: coming up counts as being enabled anew.
    private void NoteScopesComingUp()
    {
        foreach (var scope in scopes)
        {
            var up = IsUp(scope);
            if (up && !scope.WasUp)
                scope.EnabledOrder = ++enableCount;
            scope.WasUp = up;
        }
    }

    internal long Register(FocusScope scope)
    {
        if (!scopes.Contains(scope))
            scopes.Add(scope);
        return ++enableCount;
    }

    internal void Unregister(FocusScope scope) => scopes.Remove(scope);

    /// <summary>Gives the focus to a control (null: to none).</summary>
    public void SetFocus(Selectable? control)
    {
        if (Focused == control)
            return;
        if (Focused != null)
            Focused.IsFocused = false;
        Focused = control;
        if (control == null)
            return;
        control.IsFocused = true;
        // A control scrolled out of its list comes into view.
        for (var o = control.SceneObject.Parent; o != null; o = o.Parent)
        {
            if (o.GetComponent<ScrollView>() is { IsActiveAndEnabled: true } view && control.Transform is RectTransform rect)
            {
                view.ShowChild(rect);
                break;
            }
        }
        // Where it is shown, once scrolled there: a cell far down a list was logged where it lay before.
        LogFocus(control);
    }

    public void ClearFocus() => SetFocus(null);

    /// <summary>How the focus line begins; window tests follow the focus by it.</summary>
    public const string FocusLine = "Focus on";

    // Where it is on the canvas, measured from the top left as a screenshot is.
    private void LogFocus(Selectable control)
    {
        if (!Log.IsDebugBuild || control.Transform is not RectTransform rect)
            return;
        var bounds = rect.WorldBounds();
        var top = engine.CanvasSize.Y - bounds.Max.Y;
        Log.DebugLine(string.Create(CultureInfo.InvariantCulture,
            $"{FocusLine} {Engine.PathOf(control.SceneObject)} at {bounds.Min.X:0},{top:0} size {bounds.Width:0},{bounds.Height:0}."));
    }

    /// <summary>The controls the focus can reach now in the scope in charge, in Tab order.</summary>
    public IReadOnlyList<Selectable> Reachable()
    {
        Collect(Top);
        return candidates;
    }

    /// <summary>Moves the focus one step in Tab order (backwards with <paramref name="backwards"/>), wrapping.</summary>
    public void Next(bool backwards = false)
    {
        Collect(Top);
        if (candidates.Count == 0)
            return;
        var at = Focused == null ? -1 : candidates.IndexOf(Focused);
        int next;
        if (at < 0)
            next = backwards ? candidates.Count - 1 : 0;
        else
            next = (at + (backwards ? candidates.Count - 1 : 1)) % candidates.Count;
        SetFocus(candidates[next]);
    }

    /// <summary>Moves the focus to the nearest control in a direction; false when there is none.</summary>
    public bool Move(MoveDirection direction)
    {
        Collect(Top);
        if (candidates.Count == 0)
            return false;
        if (Focused == null || !candidates.Contains(Focused))
        {
            SetFocus(candidates[0]);
            return true;
        }
        var from = CentreOf(Focused);
        var axis = direction switch
        {
            MoveDirection.Left => new Vector2(-1, 0),
            MoveDirection.Right => new Vector2(1, 0),
            MoveDirection.Up => new Vector2(0, 1),
            _ => new Vector2(0, -1),
        };
        Selectable? best = null;
        var bestScore = float.MaxValue;
        foreach (var candidate in candidates)
        {
            if (candidate == Focused)
                continue;
            var delta = CentreOf(candidate) - from;
            var along = Vector2.Dot(delta, axis);
            if (along <= 1f)
                continue;
            // Straight ahead beats a nearer control off to the side.
            var across = MathF.Abs(delta.X * axis.Y - delta.Y * axis.X);
            var score = along + 2f * across;
            if (score < bestScore)
            {
                bestScore = score;
                best = candidate;
            }
        }
        if (best == null)
            return false;
        SetFocus(best);
        return true;
    }

    /// <summary>
    /// A page step for the scope in charge (the wheel that nothing under the pointer took comes here too): what the
    /// screen does with it, or else its list scrolls by a view (a gallery's grid).
    /// </summary>
    public bool Page(int steps)
    {
        var top = Top;
        if (top == null || steps == 0)
            return false;
        if (top.OnPage.ListenerCount == 0)
            return top.SceneObject.GetComponentInChildren<ScrollView>() is { } list && list.PageBy(steps);
        var one = Math.Sign(steps);
        for (var i = 0; i < Math.Abs(steps); i++)
            top.OnPage.Invoke(one);
        return true;
    }

    internal void Process()
    {
        var input = engine.Input;
        NoteScopesComingUp();
        var top = Top;
        if (top != lastTop)
        {
            // The focus a scope had comes back with it (a popup closed over the menu).
            if (lastTop != null)
                lastTop.Remembered = Focused;
            SetFocus(null);
            lastTop = top;
            if (top?.Remembered is { } remembered && IsReachable(remembered, top))
                SetFocus(remembered);
        }
        if (Focused != null && (top == null || !IsReachable(Focused, top)))
            SetFocus(null);
        for (var i = 0; i < input.TouchCount; i++)
        {
            if (input.GetTouch(i).Phase == TouchPhase.Began)
                SetFocus(null);
        }
        if (top == null)
            return;

        if (input.GetKeyDown(Key.Tab))
        {
            input.Consume(Key.Tab);
            Next(input.ShiftHeld);
        }
        Arrow(input, top, Key.Left, MoveDirection.Left);
        Arrow(input, top, Key.Right, MoveDirection.Right);
        Arrow(input, top, Key.Up, MoveDirection.Up);
        Arrow(input, top, Key.Down, MoveDirection.Down);

        var submit = input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space);
        if (submit && top.SubmitTakenElsewhere?.Invoke() != true)
        {
            var target = Focused ?? (top.DefaultControl is { } fallback && IsReachable(fallback, top) ? fallback : null);
            if (target != null)
            {
                input.Consume(Key.Enter);
                input.Consume(Key.Space);
                Submit(target);
            }
        }
        if (input.GetPadButtonDown(PadButtons.Start) && top.StartControl is { } start && IsReachable(start, top))
            Submit(start);
        PageKey(input, Key.PageUp, -1);
        PageKey(input, Key.PageDown, 1);
    }

    private void PageKey(InputState input, Key key, int step)
    {
        if (input.GetKeyDown(key) && Page(step))
            input.Consume(key);
    }

    private void Arrow(InputState input, FocusScope top, Key key, MoveDirection direction)
    {
        if (!input.GetKeyDown(key))
            return;
        var used = (Focused != null && OfferMove(Focused, direction))
            || (top.ArrowsMoveFocus && Move(direction))
            || top.OnUnhandledMove?.Invoke(direction) == true;
        if (used)
            input.Consume(key);
    }

    private static bool OfferMove(Selectable control, MoveDirection direction)
    {
        foreach (var component in control.SceneObject.ComponentList)
        {
            if (component is IMoveHandler handler && component.IsActiveAndEnabled && handler.OnMove(direction))
                return true;
        }
        return false;
    }

    /// <summary>Presses a control as Enter would: every submit handler on its object.</summary>
    public static void Submit(Selectable control)
    {
        foreach (var component in control.SceneObject.ComponentList.ToArray())
        {
            if (component is ISubmitHandler handler && component.IsActiveAndEnabled)
                handler.OnSubmit();
        }
    }

    private void Collect(FocusScope? scope)
    {
        candidates.Clear();
        if (scope == null)
            return;
        var pool = scope.Controls.Count > 0 ? scope.Controls : scope.SceneObject.GetComponentsInChildren<Selectable>();
        foreach (var control in pool)
        {
            if (IsReachable(control, scope))
                candidates.Add(control);
        }
    }

    private bool IsReachable(Selectable control, FocusScope scope)
    {
        if (control.IsDestroyed || !control.IsActiveAndEnabled || !control.Navigable || !control.IsInteractable())
            return false;
        if (NearestScope(control.SceneObject) != scope || ContentGroup.AlphaOf(control.SceneObject) <= 0.01f)
            return false;
        return IsOnCanvas(control);
    }

    private static FocusScope? NearestScope(SceneObject obj)
    {
        for (var o = obj; o != null; o = o.Parent)
        {
            if (o.GetComponent<FocusScope>() is { IsActiveAndEnabled: true } scope)
                return scope;
        }
        return null;
    }

    // A page of the menu slid away is not reachable; an item scrolled out of its list is (it scrolls back in).
    private bool IsOnCanvas(Selectable control)
    {
        if (control.Transform is not RectTransform rect)
            return true;
        for (var o = control.SceneObject.Parent; o != null; o = o.Parent)
        {
            if (o.GetComponent<ScrollView>() is { IsActiveAndEnabled: true } view && o.Transform is RectTransform viewRect)
                return Overlaps(viewRect.WorldBounds());
        }
        return Overlaps(rect.WorldBounds());
    }

    private bool Overlaps(RectF bounds)
    {
        var canvas = engine.CanvasSize;
        return bounds.Max.X > 1f && bounds.Max.Y > 1f && bounds.Min.X < canvas.X - 1f && bounds.Min.Y < canvas.Y - 1f && bounds.Width > 0f;
    }

    private static Vector2 CentreOf(Selectable control) =>
        control.Transform is RectTransform rect ? rect.WorldBounds().Center : new Vector2(control.Transform.Position.X, control.Transform.Position.Y);
}
