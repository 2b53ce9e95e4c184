namespace Starhelm.Engine.Ui;

/// <summary>A control that reports a click (down and up on it, without dragging) while interactable.</summary>
public sealed class Button : Selectable, IPointerClickHandler, ISubmitHandler
{
    public UiEvent OnClick { get; } = new();

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsActiveAndEnabled || !IsInteractable())
            return;
        OnClick.Invoke();
    }

    public void OnSubmit() => Press();

    /// <summary>Clicks it from code (keyboard play, tests) as the pointer would.</summary>
    public void Press()
    {
        if (IsActiveAndEnabled && IsInteractable())
            OnClick.Invoke();
    }
}
