using System.Numerics;
using Mobrel.Engine.Core;

namespace Mobrel.Engine.Physics;

/// <summary>A rectangle in the object's local XY plane, for 2-D point queries (taps on tiles and sprites).</summary>
public sealed class BoxCollider2D : Component
{
    /// <summary>Whether point queries see the rectangle.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Centre of the rectangle in the object's local XY plane.</summary>
    public Vector2 Offset { get; set; }

    /// <summary>Width and height of the rectangle in local units.</summary>
    public Vector2 Size { get; set; } = Vector2.One;

    /// <summary>Takes part in queries: enabled, alive and on an active object.</summary>
    public bool IsQueryable => Enabled && !IsDestroyed && SceneObject.ActiveInHierarchy;

    /// <summary>Whether a world point (its z ignored) lies inside the rectangle.</summary>
    public bool OverlapPoint(Vector2 worldPoint)
    {
        var m = Transform.LocalToWorldMatrix;
        if (!Matrix4x4.Invert(m, out var inv)) return false;
        // The point is taken on the collider's own plane: project along local Z.
        var origin = new Vector3(worldPoint, 0);
        var lo = Vector3.Transform(origin, inv);
        var lz = Vector3.TransformNormal(Vector3.UnitZ, inv);
        if (MathF.Abs(lz.Z) > 1e-9f) lo -= lz * (lo.Z / lz.Z);
        var min = Offset - Size * 0.5f;
        var max = Offset + Size * 0.5f;
        return lo.X >= min.X && lo.X <= max.X && lo.Y >= min.Y && lo.Y <= max.Y;
    }
}
