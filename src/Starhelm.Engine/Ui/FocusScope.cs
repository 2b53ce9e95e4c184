using Starhelm.Engine.Scenes;

namespace Starhelm.Engine.Ui;

/// <summary>
/// What a screen or a popup offers the keyboard and the pad: the controls under this object that the focus
/// walks (in <see cref="Controls"/> order when given, else in hierarchy order), whether arrows move the focus,
/// and what the screen does with the keys no control took. The last scope enabled is the one in charge; when it
/// goes, the one below takes over with the focus it had.
/// </summary>
public sealed class FocusScope : Component
{
    /// <summary>The controls in Tab order; empty: every control under this object, in hierarchy order.</summary>
    public List<Selectable> Controls { get; } = [];

    /// <summary>Off where the arrows belong to the screen (the card leans with them).</summary>
    public bool ArrowsMoveFocus { get; set; } = true;

    /// <summary>Pressed by Enter or Space while nothing has the focus (the start screen's start).</summary>
    public Selectable? DefaultControl { get; set; }

    /// <summary>Pressed by the pad's Start button (the game screen's menu).</summary>
    public Selectable? StartControl { get; set; }

    /// <summary>While true, Enter and Space are not the focus's (a leaned card takes them to commit).</summary>
    public Func<bool>? SubmitTakenElsewhere { get; set; }

    /// <summary>Page keys, shoulder buttons and a wheel that nothing under the pointer took: −1 back, +1 on.</summary>
    public UiEvent<int> OnPage { get; } = new();

    /// <summary>An arrow that neither the focused control nor the focus used; answer true when the screen used it.</summary>
    public Func<MoveDirection, bool>? OnUnhandledMove { get; set; }

    internal long EnabledOrder { get; set; }

    internal bool WasUp { get; set; }

    internal Selectable? Remembered { get; set; }

    protected override void OnEnable()
    {
        EnabledOrder = Engine.Focus.Register(this);
        WasUp = true;
    }

    protected override void OnDisable()
    {
        Engine.Focus.Unregister(this);
    }
}
