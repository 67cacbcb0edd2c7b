using System.Numerics;
using Mobrel.Engine.Core;
using Mobrel.Engine.UI;

namespace Mobrel.Module.Placement.Surface;

/// <summary>
/// Whether a finger came down on an on-screen control (a button, the host's back control, a card): such a touch
/// belongs to the control, so it must neither place the model nor start dragging it.
/// </summary>
public static class ScreenControls
{
    /// <summary>True when a UI element that catches pointers lies under <paramref name="screenPoint"/>.</summary>
    public static bool IsOverControl(GameEngine engine, Vector2 screenPoint) => UIRaycaster.RaycastTop(engine, screenPoint) is not null;
}
