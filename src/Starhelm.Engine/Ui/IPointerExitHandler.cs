/*
 * Hears the pointer leave; implementing IPointerEnterHandler does not bring this along.
 */
namespace Starhelm.Engine.Ui;

public interface IPointerExitHandler
{
    void OnPointerExit(PointerEventData e);
}
