using System.Numerics;
using Mobrel.Engine.Core;

namespace Mobrel.Engine.Physics;

/// <summary>Where a ray met a collider.</summary>
public readonly record struct RaycastHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance)
{
    /// <summary>The object whose collider was hit.</summary>
    public SceneObject SceneObject => Collider.SceneObject;

    /// <summary>The transform of the object whose collider was hit.</summary>
    public Transform Transform => Collider.Transform;
}
