/*
 * Hears a drag end; a component can implement it without IDragHandler.
 */
namespace Starhelm.Engine.Ui;

public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData e);
}
