using System.Numerics;
using Mobrel.Engine.Core;

namespace Mobrel.Engine.UI;

/// <summary>One pointer (finger or mouse) as the event system sees it; handed to every pointer handler.</summary>
public sealed class PointerEventData
{
    internal readonly List<SceneObject> HoveredList = new();

    /// <summary>Finger id (the mouse is finger 0 on the desktop).</summary>
    public int PointerId { get; set; }

    /// <summary>Current position in screen pixels, bottom-left origin.</summary>
    public Vector2 Position { get; set; }

    /// <summary>Where the press began.</summary>
    public Vector2 PressPosition { get; set; }

    /// <summary>Movement since the previous frame, in screen pixels.</summary>
    public Vector2 Delta { get; set; }

    /// <summary>The object under the pointer that receives enter/exit.</summary>
    public SceneObject? PointerEnter { get; set; }

    /// <summary>The object that took the press (receives up and click).</summary>
    public SceneObject? PointerPress { get; set; }

    /// <summary>The object being dragged (receives drag and end drag).</summary>
    public SceneObject? PointerDrag { get; set; }

    /// <summary>What was under the pointer when the press began.</summary>
    public SceneObject? PressRaycastObject { get; set; }

    /// <summary>Whether a drag has begun for this press.</summary>
    public bool Dragging { get; set; }

    /// <summary>Whether a release over the pressed object would still click: true from the press until a drag begins.</summary>
    public bool EligibleForClick { get; set; }

    /// <summary>True from the press until the release.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>The topmost element hit this frame (a graphic's object), or null over empty space.</summary>
    public SceneObject? CurrentRaycast { get; internal set; }

    /// <summary>The hit object and its parents, deepest first: every object the pointer is inside of.</summary>
    public IReadOnlyList<SceneObject> Hovered => HoveredList;

    /// <summary>Whether this pointer came from a touch (false for the mouse).</summary>
    public bool IsTouch { get; internal set; }

    /// <summary>Id, positions and the object under the pointer, for logs.</summary>
    public override string ToString() =>
        $"pointer {PointerId} at {Position} (pressed at {PressPosition}, delta {Delta}, over '{PointerEnter?.Name}')";
}
