using System.Numerics;

namespace Mobrel.Platform.World;

/// <summary>An axis-aligned box of the room, used for ray casts, occlusion and what the trackers can see.</summary>
public sealed record RoomSolid(string Name, Vector3 Min, Vector3 Max, SurfaceKind Kind)
{
    /// <summary>Ray against the box (slab test); the distance to the entry point and the face normal there.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0;
        normal = Vector3.Zero;
        float tMin = 0, tMax = maxDistance;
        int axis = -1;
        float sign = 0;
        for (int a = 0; a < 3; a++)
        {
            float o = Get(origin, a), d = Get(direction, a), lo = Get(Min, a), hi = Get(Max, a);
            if (MathF.Abs(d) < 1e-9f)
            {
                if (o < lo || o > hi) return false;
                continue;
            }
            float t1 = (lo - o) / d, t2 = (hi - o) / d;
            float s = -1;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                s = 1;
            }
            if (t1 > tMin)
            {
                tMin = t1;
                axis = a;
                sign = s;
            }
            if (t2 < tMax) tMax = t2;
            if (tMin > tMax) return false;
        }
        // A ray that starts inside the box does not hit it: the camera never stands inside furniture, and walls
        // are entered from the room side only.
        if (axis < 0) return false;
        distance = tMin;
        normal = axis switch { 0 => new Vector3(sign, 0, 0), 1 => new Vector3(0, sign, 0), _ => new Vector3(0, 0, sign) };
        return true;
    }

    public bool Contains(Vector3 p) =>
        p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y && p.Z >= Min.Z && p.Z <= Max.Z;

    public Vector3 Center => (Min + Max) * 0.5f;

    public Vector3 Size => Max - Min;

    private static float Get(Vector3 v, int a) => a switch { 0 => v.X, 1 => v.Y, _ => v.Z };
}
