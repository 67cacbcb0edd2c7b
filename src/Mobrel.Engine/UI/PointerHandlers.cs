namespace Mobrel.Engine.UI;

// Components implement these to receive pointer events from the event system. The handler on the hit object,
// or else the nearest parent with one, receives the event.

/// <summary>Told when a pointer comes over the object (or one of its children) on the canvas.</summary>
public interface IPointerEnterHandler
{
    /// <summary>The pointer is now over the object; main thread.</summary>
    void OnPointerEnter(PointerEventData e);
}

/// <summary>Told when a pointer leaves the object and its children (or the finger is lifted or cancelled).</summary>
public interface IPointerExitHandler
{
    /// <summary>The pointer is no longer over the object; main thread.</summary>
    void OnPointerExit(PointerEventData e);
}

/// <summary>Told when a press begins on the object; the object then takes the press.</summary>
public interface IPointerDownHandler
{
    /// <summary>A finger touched down or a mouse button went down over the object; main thread.</summary>
    void OnPointerDown(PointerEventData e);
}

/// <summary>Told when the press the object took ends, wherever the pointer is then.</summary>
public interface IPointerUpHandler
{
    /// <summary>The press ended (release, cancel, or a drag elsewhere took it); main thread.</summary>
    void OnPointerUp(PointerEventData e);
}

/// <summary>Told when a press is released over the object that took it, with no drag begun and no cancel.</summary>
public interface IPointerClickHandler
{
    /// <summary>The object was tapped or clicked; main thread.</summary>
    void OnPointerClick(PointerEventData e);
}

/// <summary>Told when a pressed pointer has moved far enough from its press to start dragging the object.</summary>
public interface IBeginDragHandler
{
    /// <summary>A drag of the object begins (the pointer moved the drag threshold); main thread.</summary>
    void OnBeginDrag(PointerEventData e);
}

/// <summary>Told on every frame a drag of the object moves.</summary>
public interface IDragHandler
{
    /// <summary>The dragging pointer moved by <see cref="PointerEventData.Delta"/> this frame; main thread.</summary>
    void OnDrag(PointerEventData e);
}

/// <summary>Told when a drag of the object ends.</summary>
public interface IEndDragHandler
{
    /// <summary>The dragging pointer was released or cancelled; main thread.</summary>
    void OnEndDrag(PointerEventData e);
}

// The selected control: the event system selects the nearest object with a select handler under a press (or none)
// and tells the previous one first.

/// <summary>Told when the object becomes the selected control.</summary>
public interface ISelectHandler
{
    /// <summary>The object is selected; <paramref name="e"/> is the press that selected it, or null when selected by code.</summary>
    void OnSelect(PointerEventData? e);
}

/// <summary>Told when the object stops being the selected control.</summary>
public interface IDeselectHandler
{
    /// <summary>The object is no longer selected; <paramref name="e"/> is the press that moved the selection, or null.</summary>
    void OnDeselect(PointerEventData? e);
}
