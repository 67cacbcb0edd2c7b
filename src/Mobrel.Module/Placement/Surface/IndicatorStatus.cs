using Mobrel.Engine.Core;

namespace Mobrel.Module.Placement.Surface;

/// <summary>
/// Watches the placement indicator and, the first time it shows, swaps the hints: the "look around for the floor"
/// line goes and the "tap to place" line comes. Once only (<see cref="counter"/>).
/// </summary>
public sealed class IndicatorStatus : Behaviour
{
    public SceneObject? placementIndicator;
    public int counter;

    /// <summary>Hidden the first time the indicator shows (the search hint); may be absent.</summary>
    public SceneObject? hideWhenFound;

    /// <summary>Shown the first time the indicator shows (the tap hint); may be absent.</summary>
    public SceneObject? showWhenFound;

    protected override void Update()
    {
        if (counter != 0 || placementIndicator is not { IsDestroyed: false, ActiveInHierarchy: true }) return;
        counter = 1;
        SceneObject.SetActive(true);
        hideWhenFound?.SetActive(false);
        showWhenFound?.SetActive(true);
    }
}
