using System.Numerics;
using Mobrel.Engine.Core;
using Mobrel.Engine.UI;

namespace Mobrel.Desktop.Demo;

/// <summary>A panel that follows the pointer while dragged (UI world space is screen pixels).</summary>
internal sealed class DraggablePanel : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    private Vector3 startPosition;

    public bool IsDragging { get; private set; }

    public void OnBeginDrag(PointerEventData e)
    {
        IsDragging = true;
        startPosition = Transform.Position;
    }

    public void OnDrag(PointerEventData e) =>
        Transform.Position = startPosition + new Vector3(e.Position - e.PressPosition, 0);

    public void OnEndDrag(PointerEventData e) => IsDragging = false;
}
