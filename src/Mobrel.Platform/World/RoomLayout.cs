using System.Numerics;

namespace Mobrel.Platform.World;

/// <summary>
/// The furnished room the device stands in: 5 m wide (x), 6 m deep (z), 2.6 m high, floor at y = 0. The table
/// stands in the middle with the colouring pages on it; the device starts near the south wall facing north.
/// </summary>
public sealed class RoomLayout
{
    public const float HalfWidth = 2.5f;
    public const float HalfDepth = 3f;
    public const float WallHeight = 2.6f;
    public const float TableHeight = 0.74f;

    /// <summary>Table top extent in x and z.</summary>
    public static readonly Vector2 TableMin = new(-0.6f, 0.2f);
    public static readonly Vector2 TableMax = new(0.6f, 1.0f);

    public IReadOnlyList<RoomSolid> Solids { get; }

    public IReadOnlyList<PlaneSurface> PlaneSurfaces { get; }

    public RoomLayout()
    {
        var s = new List<RoomSolid>
        {
            new("Floor", new(-HalfWidth, -0.1f, -HalfDepth), new(HalfWidth, 0, HalfDepth), SurfaceKind.Floor),
            new("Rug", new(-1.3f, 0, -0.7f), new(1.3f, 0.005f, 1.3f), SurfaceKind.Floor),
            new("Wall North", new(-HalfWidth - 0.1f, 0, HalfDepth), new(HalfWidth + 0.1f, WallHeight, HalfDepth + 0.1f), SurfaceKind.BlankWall),
            new("Wall South", new(-HalfWidth - 0.1f, 0, -HalfDepth - 0.1f), new(HalfWidth + 0.1f, WallHeight, -HalfDepth), SurfaceKind.BlankWall),
            new("Wall West", new(-HalfWidth - 0.1f, 0, -HalfDepth), new(-HalfWidth, WallHeight, HalfDepth), SurfaceKind.BlankWall),
            new("Wall East", new(HalfWidth, 0, -HalfDepth), new(HalfWidth + 0.1f, WallHeight, HalfDepth), SurfaceKind.BlankWall),
            new("Ceiling", new(-HalfWidth, WallHeight, -HalfDepth), new(HalfWidth, WallHeight + 0.1f, HalfDepth), SurfaceKind.BlankWall),
            new("Table Top", new(TableMin.X, TableHeight - 0.04f, TableMin.Y), new(TableMax.X, TableHeight, TableMax.Y), SurfaceKind.TableTop),
            new("Shelf", new(-1.9f, 0, 2.62f), new(-0.9f, 1.8f, HalfDepth), SurfaceKind.Furniture),
            new("Sofa Seat", new(1.65f, 0, -0.9f), new(HalfWidth, 0.42f, 1.2f), SurfaceKind.Furniture),
            new("Sofa Back", new(2.22f, 0.42f, -0.9f), new(HalfWidth, 0.88f, 1.2f), SurfaceKind.Furniture),
            new("Window", new(-HalfWidth, 0.9f, -1.1f), new(-HalfWidth + 0.04f, 2.1f, 0.7f), SurfaceKind.Furniture),
            new("Picture", new(-0.5f, 1.15f, -HalfDepth), new(0.4f, 1.8f, -HalfDepth + 0.03f), SurfaceKind.Furniture),
            new("Toy Box", new(-2.3f, 0, -2.6f), new(-1.7f, 0.4f, -2.1f), SurfaceKind.Furniture),
        };
        const float leg = 0.05f, inset = 0.04f;
        foreach (var (x, z) in new[] { (TableMin.X + inset, TableMin.Y + inset), (TableMax.X - inset - leg, TableMin.Y + inset), (TableMin.X + inset, TableMax.Y - inset - leg), (TableMax.X - inset - leg, TableMax.Y - inset - leg) })
        {
            s.Add(new RoomSolid("Table Leg", new(x, 0, z), new(x + leg, TableHeight - 0.04f, z + leg), SurfaceKind.Furniture));
        }
        Solids = s;
        PlaneSurfaces = new[]
        {
            new PlaneSurface("Floor", SurfaceKind.Floor, 0f, new(-HalfWidth, -HalfDepth), new(HalfWidth, HalfDepth)),
            new PlaneSurface("Table", SurfaceKind.TableTop, TableHeight, TableMin, TableMax),
        };
    }

    /// <summary>Where the sample pages lie on the table, readable from the device's start position.</summary>
    public static IReadOnlyList<Vector3> PageSpots { get; } = new[]
    {
        new Vector3(-0.27f, TableHeight + 0.001f, 0.6f),
        new Vector3(0.27f, TableHeight + 0.001f, 0.58f),
        new Vector3(0f, TableHeight + 0.001f, 0.82f),
    };

    public static readonly float[] PageYaws = { 188f, 174f, 181f };

    /// <summary>First solid along the ray within <paramref name="maxDistance"/>.</summary>
    public RoomHit? Raycast(Vector3 origin, Vector3 direction, float maxDistance = 50f)
    {
        var d = Vector3.Normalize(direction);
        RoomHit? best = null;
        // By index: the plane search casts hundreds of these a frame, and a foreach over the list interface allocates.
        for (int i = 0; i < Solids.Count; i++)
        {
            var solid = Solids[i];
            if (!solid.Raycast(origin, d, maxDistance, out var t, out var n)) continue;
            if (best is null || t < best.Value.Distance) best = new RoomHit(solid, origin + d * t, n, t);
        }
        return best;
    }

    /// <summary>Whether the straight line between two points is free of solids (a small margin at both ends).</summary>
    public bool LineOfSight(Vector3 from, Vector3 to)
    {
        var d = to - from;
        float len = d.Length();
        if (len < 1e-4f) return true;
        var hit = Raycast(from, d, len - 0.01f);
        return hit is null;
    }

    /// <summary>Keeps a device position inside the room, off the walls, above the floor and below the ceiling.</summary>
    public static Vector3 ClampInside(Vector3 p) => new(
        Math.Clamp(p.X, -HalfWidth + 0.2f, HalfWidth - 0.2f),
        Math.Clamp(p.Y, 0.2f, WallHeight - 0.3f),
        Math.Clamp(p.Z, -HalfDepth + 0.2f, HalfDepth - 0.2f));
}
