using System.Numerics;
using Mobrel.Engine.Core;

namespace Mobrel.Engine.Physics;

/// <summary>A 3-D shape that rays can hit.</summary>
public abstract class Collider : Component
{
    /// <summary>Whether rays can hit the collider.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Takes part in queries: enabled, alive and on an active object.</summary>
    public bool IsQueryable => Enabled && !IsDestroyed && SceneObject.ActiveInHierarchy;

    /// <summary>Intersects a world-space ray; distance is measured in world units from the ray's origin.</summary>
    public bool Raycast(Ray ray, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        var m = Transform.LocalToWorldMatrix;
        if (!Matrix4x4.Invert(m, out var inv)) return false;
        var lo = Vector3.Transform(ray.Origin, inv);
        var ld = Vector3.TransformNormal(ray.Direction, inv);
        if (ld.LengthSquared() < 1e-20f) return false;
        if (!RaycastLocal(lo, ld, out float t, out var localNormal)) return false;
        // t is in units of the local direction, which maps to the unit world direction: world distance = t.
        if (t < 0 || t > maxDistance) return false;
        var point = ray.GetPoint(t);
        var n = Vector3.TransformNormal(localNormal, Matrix4x4.Transpose(inv));
        n = n.LengthSquared() > 0 ? Vector3.Normalize(n) : -ray.Direction;
        hit = new RaycastHit(this, point, n, t);
        return true;
    }

    /// <summary>Local-space intersection: <paramref name="t"/> along the unnormalised local direction.</summary>
    protected abstract bool RaycastLocal(Vector3 origin, Vector3 direction, out float t, out Vector3 normal);
}
