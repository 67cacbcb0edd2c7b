using Mobrel.Engine.Core;
using Mobrel.Module.Placement.Ground;

namespace Mobrel.Scenes.Ar;

/// <summary>
/// Takes the scanning card (the swaying phone that asks to look for the floor) away as soon as the floor is found
/// under a model to place: from then on the card at the bottom says what to do, and the phone would only hide the
/// model.
/// </summary>
public sealed class HideWhenFloorFound : Behaviour
{
    public ProductPlacement? placement;
    public SceneObject? scanHint;
    public SceneObject? scanPanel;

    protected override void LateUpdate()
    {
        if (placement is not { IsDestroyed: false, isModelLoaded: true }) return;
        placement.EnsureAfterUpdate();
        if (!placement.GroundPlaneHitReceived && !placement.IsPlaced) return;
        if (scanHint is { IsDestroyed: false, ActiveSelf: true }) scanHint.SetActive(false);
        if (scanPanel is { IsDestroyed: false, ActiveSelf: true }) scanPanel.SetActive(false);
    }
}
