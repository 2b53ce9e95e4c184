namespace Starhelm.Engine.Ui;

/// <summary>A control that does its job when it has the focus and the player presses Enter, Space or the pad's A.</summary>
public interface ISubmitHandler
{
    void OnSubmit();
}
