using System.Numerics;

namespace Mobrel.Platform.World;

/// <summary>Where a ray first meets the room.</summary>
public readonly record struct RoomHit(RoomSolid Solid, Vector3 Point, Vector3 Normal, float Distance)
{
    /// <summary>
    /// The hit lies on a surface a plane can be found on: the floor (the rug's few millimetres of edge included) or
    /// the upward face of the table top.
    /// </summary>
    public bool IsOnHorizontalSurface => Solid.Kind switch
    {
        SurfaceKind.Floor => Normal.Y > 0.9f || Point.Y <= 0.01f,
        SurfaceKind.TableTop => Normal.Y > 0.9f,
        _ => false,
    };
}
