using Mobrel.Engine.Core;
using Mobrel.Module.Placement.Surface;

namespace Mobrel.Scenes.Ar;

/// <summary>
/// Hides the placement hints once the model is placed, and brings the right one back when a new model comes to be
/// placed: the tap hint when the floor was found already, else the search hint.
/// </summary>
public sealed class HideWhenPlaced : Behaviour
{
    public ARTapToPlace? tapToPlace;
    public IndicatorStatus? status;
    public SceneObject? findHint;
    public SceneObject? tapHint;
    private bool wasPlaced;

    protected override void Update()
    {
        if (tapToPlace is not { IsDestroyed: false }) return;
        bool placed = tapToPlace.hasPlacedObject;
        if (placed == wasPlaced) return;
        wasPlaced = placed;
        bool found = status is { counter: not 0 };
        findHint?.SetActive(!placed && !found);
        tapHint?.SetActive(!placed && found);
    }
}
