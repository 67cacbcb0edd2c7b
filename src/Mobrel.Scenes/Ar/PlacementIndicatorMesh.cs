using System.Numerics;
using Mobrel.Engine.Rendering;

namespace Mobrel.Scenes.Ar;

/// <summary>
/// The placement indicator's look: a bold ring with a dot in the middle, flat on the surface, drawn unlit in a
/// bright colour so a child sees at once where the model will go.
/// </summary>
public static class PlacementIndicatorMesh
{
    /// <summary>Outer radius of the ring, metres.</summary>
    public const float Radius = 0.16f;

    /// <summary>Height above the surface, over the plane's own grid.</summary>
    public const float Lift = 0.01f;

    public static readonly Color Ring = Color.FromHex("#FFFFFF");
    public static readonly Color Dot = Color.FromHex("#FFB703");

    /// <summary>A flat ring (submesh 0) and a centre dot (submesh 1) in the x–z plane, facing up.</summary>
    public static Mesh Build(int segments = 48)
    {
        float outer = Radius, inner = Radius * 0.72f, dot = Radius * 0.22f;
        var verts = new List<Vector3>();
        var ring = new List<int>();
        for (int i = 0; i < segments; i++)
        {
            float a = MathF.Tau * i / segments;
            var d = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            verts.Add(d * outer + Vector3.UnitY * Lift);
            verts.Add(d * inner + Vector3.UnitY * Lift);
        }
        for (int i = 0; i < segments; i++)
        {
            int o0 = i * 2, i0 = o0 + 1, o1 = (i + 1) % segments * 2, i1 = o1 + 1;
            // Counter-clockwise seen from above (+Y).
            ring.AddRange([o0, i0, o1, o1, i0, i1]);
        }
        var centre = new List<int>();
        int c = verts.Count;
        verts.Add(Vector3.UnitY * Lift);
        for (int i = 0; i < segments; i++)
        {
            float a = MathF.Tau * i / segments;
            verts.Add(new Vector3(MathF.Cos(a) * dot, Lift, MathF.Sin(a) * dot));
        }
        for (int i = 0; i < segments; i++) centre.AddRange([c, c + 1 + i, c + 1 + (i + 1) % segments]);
        var mesh = new Mesh { Name = "Placement Indicator", Vertices = verts.ToArray() };
        mesh.Normals = Enumerable.Repeat(Vector3.UnitY, verts.Count).ToArray();
        mesh.Uv = new Vector2[verts.Count];
        mesh.SetSubMeshCount(2);
        mesh.SetTriangles(ring.ToArray(), 0);
        mesh.SetTriangles(centre.ToArray(), 1);
        mesh.Changed();
        return mesh;
    }

    public static Material[] Materials() =>
    [
        new Material("IndicatorRing") { Color = Ring, Unlit = true, DoubleSided = true },
        new Material("IndicatorDot") { Color = Dot, Unlit = true, DoubleSided = true },
    ];
}
