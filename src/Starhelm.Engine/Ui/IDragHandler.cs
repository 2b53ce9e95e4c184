/*
 * Takes drag events and returns nothing, so unlike IScrollHandler it cannot decline one.
 */
namespace Starhelm.Engine.Ui;

public interface IDragHandler
{
    void OnDrag(PointerEventData e);
}
