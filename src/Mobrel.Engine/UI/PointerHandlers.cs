namespace Mobrel.Engine.UI;

// Components implement these to receive pointer events from the event system. The handler on the hit object,
// or else the nearest parent with one, receives the event.

public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData e); }

public interface IPointerExitHandler { void OnPointerExit(PointerEventData e); }

public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }

public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }

public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }

public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }

public interface IDragHandler { void OnDrag(PointerEventData e); }

public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }

// The selected control: the event system selects the nearest object with a select handler under a press (or none)
// and tells the previous one first.

public interface ISelectHandler { void OnSelect(PointerEventData? e); }

public interface IDeselectHandler { void OnDeselect(PointerEventData? e); }
