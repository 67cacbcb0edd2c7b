using System.Numerics;

namespace Mobrel.Platform.World;

/// <summary>Where a ray first meets the room.</summary>
public readonly record struct RoomHit(RoomSolid Solid, Vector3 Point, Vector3 Normal, float Distance)
{
    /// <summary>The hit lies on the upward face of a floor or table solid: a surface a plane can be found on.</summary>
    public bool IsOnHorizontalSurface => Normal.Y > 0.9f && Solid.Kind is SurfaceKind.Floor or SurfaceKind.TableTop;
}
