/*
 * Keeps a separate running count of the begin, drag and end events delivered to this component, so
 * a test can compare them; nothing sets the counts back.
 */
using Starhelm.Engine.Scenes;
using Starhelm.Engine.Ui;

namespace Starhelm.Tests.Ui;

/// <summary>Counts the drag events it receives.</summary>
public sealed class DragRecorder : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public int Begins { get; private set; }

    public int Drags { get; private set; }

    public int Ends { get; private set; }

    public void OnBeginDrag(PointerEventData e) => Begins++;

    public void OnDrag(PointerEventData e) => Drags++;

    public void OnEndDrag(PointerEventData e) => Ends++;
}
