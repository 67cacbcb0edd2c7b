using Mobrel.Engine.Core;
using Mobrel.Module.Placement.Surface;
using Mobrel.Platform.SessionFramework;

namespace Mobrel.Scenes.Ar;

/// <summary>
/// One hint at a time at the top of a surface scene, the one that helps the child now: "find the floor" until the
/// model hovers over the floor under the screen's middle, then "tap to put it there"; "floor found" while there is
/// nothing to place yet and a floor has been seen; nothing once the model stands. The content controller's scanning card (the swinging phone)
/// goes as soon as the tap hint comes: the floor it asks for is found.
/// </summary>
/// <remarks>
/// Seen before: the search hint stayed up, with the floor's grid in view, when nothing came to be placed (the
/// puzzle's AR button), and the tap hint showed under the scanning card that still asked to look for the floor.
/// </remarks>
public sealed class PlacementHints : Behaviour
{
    public ARTapToPlace? tapToPlace;
    public ArPlaneManager? planes;
    public SceneObject? findHint;
    public SceneObject? foundHint;
    public SceneObject? tapHint;

    /// <summary>The content controller's scanning card and its backing, hidden once the tap hint shows; may be absent.</summary>
    public SceneObject? scanCard;
    public SceneObject? scanPanel;

    /// <summary>The "could not fetch" card; while it shows it is all the child needs to see. May be absent.</summary>
    public SceneObject? failureCard;

    protected override void LateUpdate()
    {
        if (tapToPlace is not { IsDestroyed: false }) return;
        if (failureCard is { IsDestroyed: false, ActiveSelf: true })
        {
            Show(findHint, false);
            Show(foundHint, false);
            Show(tapHint, false);
            return;
        }
        bool placed = tapToPlace.hasPlacedObject;
        bool floor = planes is { IsDestroyed: false, PlaneCount: > 0 } || tapToPlace.placementPoseIsValid;
        bool model = SceneObject.Alive(tapToPlace.objectToPlace);
        bool ready = model && tapToPlace.placementPoseIsValid;
        // With a model to place, the floor must be under the screen's middle: until then the child is asked to look.
        Show(findHint, !placed && (model ? !ready : !floor));
        Show(foundHint, !placed && !model && floor);
        Show(tapHint, !placed && ready);
        if (placed || ready)
        {
            Show(scanCard, false);
            Show(scanPanel, false);
        }
    }

    private static void Show(SceneObject? o, bool on)
    {
        if (o is { IsDestroyed: false } && o.ActiveSelf != on) o.SetActive(on);
    }
}
