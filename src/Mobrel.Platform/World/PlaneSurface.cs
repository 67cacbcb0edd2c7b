using System.Numerics;

namespace Mobrel.Platform.World;

/// <summary>A horizontal surface of the room that the session framework can discover as a plane.</summary>
/// <param name="Name">"Floor" or "Table"; also the kind of solid whose upward faces belong to it.</param>
/// <param name="Height">World height of the surface.</param>
/// <param name="Min">Smallest x and z the surface covers.</param>
/// <param name="Max">Largest x and z the surface covers.</param>
public sealed record PlaneSurface(string Name, SurfaceKind Kind, float Height, Vector2 Min, Vector2 Max)
{
    public bool Contains(float x, float z) => x >= Min.X && x <= Max.X && z >= Min.Y && z <= Max.Y;
}
