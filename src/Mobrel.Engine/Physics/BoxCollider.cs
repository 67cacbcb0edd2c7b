using System.Numerics;

namespace Mobrel.Engine.Physics;

/// <summary>A box in the object's local space, by centre and size (a size of 0 on an axis makes a flat square).</summary>
public sealed class BoxCollider : Collider
{
    /// <summary>Centre of the box in the object's local space.</summary>
    public Vector3 Center { get; set; }

    /// <summary>Size of the box along the local axes, in local units (0 on an axis makes a flat rectangle).</summary>
    public Vector3 Size { get; set; } = Vector3.One;

    /// <inheritdoc/>
    protected override bool RaycastLocal(Vector3 o, Vector3 d, out float t, out Vector3 normal)
    {
        var min = Center - Size * 0.5f;
        var max = Center + Size * 0.5f;
        float tMin = float.NegativeInfinity, tMax = float.PositiveInfinity;
        normal = Vector3.Zero;
        var nMin = Vector3.Zero;
        for (int axis = 0; axis < 3; axis++)
        {
            float oa = axis == 0 ? o.X : axis == 1 ? o.Y : o.Z;
            float da = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
            float mn = axis == 0 ? min.X : axis == 1 ? min.Y : min.Z;
            float mx = axis == 0 ? max.X : axis == 1 ? max.Y : max.Z;
            if (MathF.Abs(da) < 1e-12f)
            {
                if (oa < mn || oa > mx) { t = 0; return false; }
                continue;
            }
            float t1 = (mn - oa) / da, t2 = (mx - oa) / da;
            var n1 = Axis(axis, -1f);
            if (t1 > t2) { (t1, t2) = (t2, t1); n1 = Axis(axis, 1f); }
            if (t1 > tMin) { tMin = t1; nMin = n1; }
            if (t2 < tMax) tMax = t2;
            if (tMin > tMax) { t = 0; return false; }
        }
        if (tMax < 0) { t = 0; return false; }
        // A ray starting inside the box hits it at its origin.
        t = tMin >= 0 ? tMin : 0;
        normal = tMin >= 0 ? nMin : -Vector3.Normalize(d);
        return true;
    }

    private static Vector3 Axis(int axis, float sign) => axis switch
    {
        0 => new Vector3(sign, 0, 0),
        1 => new Vector3(0, sign, 0),
        _ => new Vector3(0, 0, sign),
    };
}
