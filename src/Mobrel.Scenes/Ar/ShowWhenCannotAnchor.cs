using Mobrel.Engine.Core;
using Mobrel.Module.Placement.Ground;

namespace Mobrel.Scenes.Ar;

/// <summary>Shows <see cref="target"/> (the "See it in 3D" control) once the phone has said it cannot anchor content.</summary>
public sealed class ShowWhenCannotAnchor : Behaviour
{
    public DevicePoseManager? poseManager;
    public SceneObject? target;

    protected override void LateUpdate()
    {
        if (target is null || !SceneObject.Alive(target)) return;
        bool show = poseManager is { IsDestroyed: false, CannotAnchor: true };
        if (target.ActiveSelf != show) target.SetActive(show);
    }
}
