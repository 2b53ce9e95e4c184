/*
 * Hears a drag begin, whereas IInitializePotentialDragHandler already hears the press.
 */
namespace Starhelm.Engine.Ui;

public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData e);
}
