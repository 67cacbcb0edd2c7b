using Mobrel.Engine.Core;

namespace Mobrel.Module.Content;

/// <summary>
/// The placement logic of a content scene (the ground-plane placement) that takes a freshly loaded model from the
/// content controller.
/// </summary>
public interface IContentPlacementTarget
{
    /// <summary>Takes over the model the content controller has just loaded.</summary>
    void Loadcontent(SceneObject Obj);
}
