namespace Starhelm.Engine.Ui;

/// <summary>A component told in the layout pass that its rect is final, before its children are laid out.</summary>
public interface IRectLayout
{
    void OnRectLaidOut(RectTransform rect);
}
