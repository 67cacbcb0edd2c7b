/*
 * Records pointer events so that tests can check their order and contents. Each handler passes its
 * kind to Add, which appends to both lists, so entry i of Log and entry i of Events describe the
 * same event.
 */
using Mobrel.Engine.Core;
using Mobrel.Engine.UI;

namespace Mobrel.Engine.Tests.UI;

/// <summary>Writes every pointer event it receives, with the positions, into a shared list.</summary>
public sealed class EventOrderRecorder : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler,
    IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public List<string> Log = new();
    public List<(string Kind, PointerEventData Copy)> Events = new();

    /// <summary>
    /// Log entries read like "Box:down". The event is copied so that a later change to the passed
    /// object cannot alter the record; fields other than these four keep their defaults in the
    /// copy.
    /// </summary>
    private void Add(string kind, PointerEventData e)
    {
        Log.Add($"{Name}:{kind}");
        Events.Add((kind, new PointerEventData
        {
            PointerId = e.PointerId,
            Position = e.Position,
            PressPosition = e.PressPosition,
            Delta = e.Delta,
        }));
    }

    public void OnPointerEnter(PointerEventData e) => Add("enter", e);
    public void OnPointerExit(PointerEventData e) => Add("exit", e);
    public void OnPointerDown(PointerEventData e) => Add("down", e);
    public void OnPointerUp(PointerEventData e) => Add("up", e);
    public void OnPointerClick(PointerEventData e) => Add("click", e);
    public void OnBeginDrag(PointerEventData e) => Add("begin", e);
    public void OnDrag(PointerEventData e) => Add("drag", e);
    public void OnEndDrag(PointerEventData e) => Add("end", e);
}
