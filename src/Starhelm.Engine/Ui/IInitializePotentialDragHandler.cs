namespace Starhelm.Engine.Ui;

/// <summary>Told when a pointer goes down on something it might drag (a scroll view stops its motion).</summary>
public interface IInitializePotentialDragHandler
{
    void OnInitializePotentialDrag(PointerEventData e);
}
