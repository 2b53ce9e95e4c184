namespace Starhelm.Engine.Ui;

// The pointer event system finds the first object, from the one hit up through its parents, that has a
// component handling the event, and calls every enabled component of that object that handles it.

public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData e);
}
