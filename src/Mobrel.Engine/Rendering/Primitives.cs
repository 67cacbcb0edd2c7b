using System.Numerics;

namespace Mobrel.Engine.Rendering;

/// <summary>Built-in meshes: a unit box (24 vertices, four a face) and a unit quad.</summary>
public static class Primitives
{
    /// <summary>
    /// A cube of side 1 centred on the origin: 24 vertices, four per face, in the face order +Z, -Z, +Y, -Y, +X, -X,
    /// so vertices 12 to 15 are the corners of the -Y face, one of the two faces perpendicular to Y.
    /// </summary>
    public static Mesh Box()
    {
        var verts = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var tris = new List<int>();
        foreach (var (n, u, v) in BoxFaceOrder)
        {
            int start = verts.Count;
            // Corners counter-clockwise seen from outside (u × v is the normal).
            var c = n * 0.5f;
            verts.Add(c - u * 0.5f - v * 0.5f);
            verts.Add(c + u * 0.5f - v * 0.5f);
            verts.Add(c + u * 0.5f + v * 0.5f);
            verts.Add(c - u * 0.5f + v * 0.5f);
            for (int i = 0; i < 4; i++) normals.Add(n);
            uvs.Add(new Vector2(0, 0));
            uvs.Add(new Vector2(1, 0));
            uvs.Add(new Vector2(1, 1));
            uvs.Add(new Vector2(0, 1));
            tris.AddRange(new[] { start, start + 1, start + 2, start, start + 2, start + 3 });
        }
        var mesh = new Mesh { Name = "Box", Vertices = verts.ToArray(), Normals = normals.ToArray(), Uv = uvs.ToArray() };
        mesh.Triangles = tris.ToArray();
        return mesh;
    }

    /// <summary>
    /// Face order of <see cref="Box"/>: (normal, u axis, v axis). The third face (+Y, vertices 8–11) and fourth
    /// (-Y, vertices 12–15) are the two faces perpendicular to Y.
    /// </summary>
    public static readonly (Vector3 Normal, Vector3 U, Vector3 V)[] BoxFaceOrder =
    {
        (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY),
        (-Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY),
        (Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ),
        (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
        (Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY),
        (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
    };

    /// <summary>
    /// A quad of side 1 in the XY plane centred on the origin, facing +Z (seen by a camera that looks along -Z, as the
    /// 2-D cameras do, x runs to the right and y up). Vertices: bottom-left, bottom-right, top-left, top-right with
    /// uv (0,0), (1,0), (0,1), (1,1).
    /// </summary>
    public static Mesh Quad()
    {
        var mesh = new Mesh
        {
            Name = "Quad",
            Vertices = new[] { new Vector3(-0.5f, -0.5f, 0), new Vector3(0.5f, -0.5f, 0), new Vector3(-0.5f, 0.5f, 0), new Vector3(0.5f, 0.5f, 0) },
            Normals = new[] { Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ },
            Uv = new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 1), new Vector2(1, 1) },
        };
        mesh.Triangles = new[] { 0, 1, 3, 0, 3, 2 };
        return mesh;
    }

    /// <summary>
    /// A sphere of diameter 1 about the origin: <paramref name="rings"/> bands from pole to pole and
    /// <paramref name="segments"/> around, texture coordinates running once around (u) and from bottom to top (v).
    /// </summary>
    public static Mesh Sphere(int rings = 24, int segments = 48)
    {
        rings = Math.Max(2, rings);
        segments = Math.Max(3, segments);
        var vertices = new Vector3[(rings + 1) * (segments + 1)];
        var uv = new Vector2[vertices.Length];
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings;
            for (int s = 0; s <= segments; s++)
            {
                float theta = 2f * MathF.PI * s / segments;
                int i = r * (segments + 1) + s;
                vertices[i] = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta)) * 0.5f;
                uv[i] = new Vector2(s / (float)segments, 1f - r / (float)rings);
            }
        }
        var triangles = new int[rings * segments * 6];
        int t = 0;
        for (int r = 0; r < rings; r++)
        {
            for (int s = 0; s < segments; s++)
            {
                int a = r * (segments + 1) + s, b = a + segments + 1;
                triangles[t++] = a;
                triangles[t++] = a + 1;
                triangles[t++] = b;
                triangles[t++] = a + 1;
                triangles[t++] = b + 1;
                triangles[t++] = b;
            }
        }
        var normals = new Vector3[vertices.Length];
        for (int i = 0; i < normals.Length; i++) normals[i] = Vector3.Normalize(vertices[i]);
        var mesh = new Mesh { Name = "Sphere", Vertices = vertices, Normals = normals, Uv = uv };
        mesh.Triangles = triangles;
        return mesh;
    }
}
