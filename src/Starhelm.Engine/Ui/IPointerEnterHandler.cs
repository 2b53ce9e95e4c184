/*
 * Hears the pointer arrive; FocusNavigator marks keyboard focus through Selectable.IsFocused
 * instead.
 */
namespace Starhelm.Engine.Ui;

public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEventData e);
}
