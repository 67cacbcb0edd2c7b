using Mobrel.Engine.Core;
using Mobrel.Engine.Rendering;
using Mobrel.Module.Content;

namespace Mobrel.TestSupport.Content;

/// <summary>Measures of a model as a child sees it, for checks of where it stands.</summary>
public static class ModelMeasure
{
    /// <summary>The world height of the lowest point of what shows of the model, its floating name plate aside.</summary>
    public static float Lowest(SceneObject model) =>
        model.GetComponentsInChildren<MeshRenderer>()
            .Where(r => !NamePlate.IsPlateOrStand(r.SceneObject))
            .Min(r => r.Bounds.Min.Y);
}
