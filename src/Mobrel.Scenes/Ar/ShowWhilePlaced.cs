using Mobrel.Engine.Core;
using Mobrel.Module.Placement.Ground;

namespace Mobrel.Scenes.Ar;

/// <summary>Shows <see cref="target"/> only while the placement's model is placed (the "Place again" control).</summary>
public sealed class ShowWhilePlaced : Behaviour
{
    public ProductPlacement? placement;
    public SceneObject? target;

    protected override void LateUpdate()
    {
        if (target is null || !SceneObject.Alive(target)) return;
        bool placed = placement is { IsDestroyed: false, IsPlaced: true, isModelLoaded: true };
        if (target.ActiveSelf != placed) target.SetActive(placed);
    }
}
