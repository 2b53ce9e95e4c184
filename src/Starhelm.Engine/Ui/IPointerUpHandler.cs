/*
 * Hears the pointer's release, separately from IPointerClickHandler, so a component can take
 * either alone.
 */
namespace Starhelm.Engine.Ui;

public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData e);
}
