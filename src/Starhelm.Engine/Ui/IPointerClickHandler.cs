/*
 * Takes pointer clicks only; FocusNavigator.Submit calls ISubmitHandler, so a control pressed by
 * Enter needs that too.
 */
namespace Starhelm.Engine.Ui;

public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData e);
}
