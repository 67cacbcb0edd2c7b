using System.Numerics;
using Mobrel.Engine.Core;

namespace Mobrel.Engine.UI;

/// <summary>One pointer (finger or mouse) as the event system sees it; handed to every pointer handler.</summary>
public sealed class PointerEventData
{
    /// <summary>Finger id (the mouse is finger 0 on the desktop).</summary>
    public int PointerId { get; set; }

    /// <summary>Current position in screen pixels, bottom-left origin.</summary>
    public Vector2 Position { get; set; }

    /// <summary>Where the press began.</summary>
    public Vector2 PressPosition { get; set; }

    public Vector2 Delta { get; set; }

    /// <summary>The object under the pointer that receives enter/exit.</summary>
    public SceneObject? PointerEnter { get; set; }

    /// <summary>The object that took the press (receives up and click).</summary>
    public SceneObject? PointerPress { get; set; }

    /// <summary>The object being dragged (receives drag and end drag).</summary>
    public SceneObject? PointerDrag { get; set; }

    /// <summary>What was under the pointer when the press began.</summary>
    public SceneObject? PressRaycastObject { get; set; }

    public bool Dragging { get; set; }

    public bool EligibleForClick { get; set; }
}
