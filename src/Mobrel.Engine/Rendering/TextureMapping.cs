using System.Numerics;

namespace Mobrel.Engine.Rendering;

/// <summary>
/// How a picture lies on a surface: which texture-coordinate set it reads (0 or 1) and a move, turn and stretch of
/// those coordinates, applied as scale, then rotation, then offset in the model's own coordinates (row 0 at the top).
/// </summary>
public readonly record struct TextureMapping(int UvSet, Vector2 Offset, float Rotation, Vector2 Scale)
{
    /// <summary>Set 0, unmoved.</summary>
    public static readonly TextureMapping Identity = new(0, Vector2.Zero, 0f, Vector2.One);

    /// <summary>The two rows of the 3 × 2 matrix that maps (u, v, 1) to the coordinates sampled.</summary>
    public (Vector3 Row0, Vector3 Row1) Rows
    {
        get
        {
            float c = MathF.Cos(Rotation), s = MathF.Sin(Rotation);
            return (new Vector3(c * Scale.X, s * Scale.Y, Offset.X), new Vector3(-s * Scale.X, c * Scale.Y, Offset.Y));
        }
    }

    /// <summary>The coordinates this mapping samples for (u, v) of its set.</summary>
    public Vector2 Apply(Vector2 uv)
    {
        var (r0, r1) = Rows;
        return new Vector2(r0.X * uv.X + r0.Y * uv.Y + r0.Z, r1.X * uv.X + r1.Y * uv.Y + r1.Z);
    }
}
