namespace Mobrel.Engine.UI;

/// <summary>
/// Turns touches and the mouse into pointer events for UI elements: enter, exit, down, up, click, begin drag, drag
/// and end drag, each with the press and current positions; keeps the selected control. One per scene.
/// The pointer logic lives in <see cref="UIPointerProcessor"/>; this behaviour runs it once per frame.
/// </summary>
public sealed class EventSystem : Core.Behaviour
{
    /// <summary>Pixels a pointer must move from its press before a drag begins.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>The selected control (the last pressed selectable element), or null.</summary>
    public Core.SceneObject? CurrentSelected { get; set; }

    internal UIPointerProcessor? Processor { get; set; }

    /// <summary>Whether the pointer with this id is over a UI element that catches pointers.</summary>
    public bool IsPointerOverUI(int pointerId = 0) => Processor?.IsOverUI(pointerId) ?? false;

    protected override void Update()
    {
        Processor ??= new UIPointerProcessor(this);
        Processor.Process();
    }
}
