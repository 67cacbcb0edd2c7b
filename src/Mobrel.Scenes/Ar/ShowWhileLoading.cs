using Mobrel.Engine.Core;
using Mobrel.Module.Content;

namespace Mobrel.Scenes.Ar;

/// <summary>Shows <see cref="target"/> (a loading ring) exactly while <see cref="progress"/> follows a download.</summary>
public sealed class ShowWhileLoading : Behaviour
{
    public LoadProgress? progress;
    public SceneObject? target;

    protected override void Update()
    {
        if (progress is null || !SceneObject.Alive(target)) return;
        if (target.ActiveSelf != progress.IsActive) target.SetActive(progress.IsActive);
    }
}
