using Mobrel.Engine.Core;
using Mobrel.Engine.Logging;

namespace Mobrel.Module.Content;

/// <summary>
/// A minimal loader: replaces its children with the model of a content key. No gate and no language: a second
/// request while one runs starts a second download, and both models end up as children.
/// </summary>
public sealed class ContentPlacement : Behaviour
{
    public API? api;

    /// <summary>Host receiver: destroys the children and loads the bundle of <paramref name="name"/> in their place.</summary>
    public void LoadContent(string name)
    {
        for (int i = Transform.ChildCount - 1; i >= 0; i--) Engine.Destroy(Transform.GetChild(i).SceneObject);
        if (api is null || api.IsDestroyed)
        {
            Engine.Log.Error("ContentPlacement has no downloader; nothing is loaded.");
            return;
        }
        api.GetBundleObject(name ?? "", OnContentLoaded, Transform);
    }

    private void OnContentLoaded(SceneObject content) => Engine.Log.Info("Loaded: " + LogText.Outside(content.Name));
}
