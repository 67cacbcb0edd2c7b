using System.Numerics;
using Mobrel.Engine.Core;
using Mobrel.Engine.Rendering;

namespace Mobrel.Module.UI;

/// <summary>Scales its object uniformly to a fraction of the smaller extent of the main camera's orthographic view.</summary>
public sealed class matchScreenTransform : Behaviour
{
    /// <summary>The object whose scale is set: the component's own object, taken when it starts.</summary>
    public SceneObject? objectToScale;

    /// <summary>Fraction of the smaller view extent used as the uniform scale.</summary>
    public float scaleFactor = 0.1f;

    protected override void Start()
    {
        objectToScale = SceneObject;
        var camera = Engine.FindMainCamera<Camera>();
        if (camera is null) return;
        float height = camera.OrthographicSize * 2f;
        float width = height * camera.Aspect;
        float k = scaleFactor * MathF.Min(height, width);
        objectToScale.Transform.LocalScale = new Vector3(k, k, k);
    }
}
