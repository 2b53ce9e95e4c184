namespace Starhelm.Engine.Ui;

/// <summary>A component that sets its own rect's size in the layout pass, before the rect is placed.</summary>
public interface ISizeController
{
    void ControlSize(RectTransform rect);
}
