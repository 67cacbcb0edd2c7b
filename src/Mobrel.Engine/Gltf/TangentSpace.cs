using System.Numerics;
using EngineMesh = Mobrel.Engine.Rendering.Mesh;

namespace Mobrel.Engine.Gltf;

/// <summary>
/// Tangents from the triangles' texture coordinates (the first set, rows counted from the bottom, so a normal map's
/// green channel points up the picture): per triangle, the surface directions of increasing u and v, summed at each
/// corner, then made perpendicular to the vertex normal, with w telling which way v runs.
/// </summary>
internal static class TangentSpace
{
    /// <summary>Fills the tangents of the vertices not marked <paramref name="given"/>.</summary>
    public static void Fill(EngineMesh mesh, Vector4[] tangents, bool[] given)
    {
        var p = mesh.Vertices;
        var uv = mesh.Uv;
        var normals = mesh.Normals;
        int n = p.Length;
        var tan = new Vector3[n];
        var bit = new Vector3[n];
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            var tris = mesh.GetTriangles(s);
            for (int i = 0; i + 2 < tris.Length; i += 3)
            {
                int a = tris[i], b = tris[i + 1], c = tris[i + 2];
                if ((uint)a >= (uint)n || (uint)b >= (uint)n || (uint)c >= (uint)n || uv.Length < n) continue;
                var e1 = p[b] - p[a];
                var e2 = p[c] - p[a];
                var d1 = uv[b] - uv[a];
                var d2 = uv[c] - uv[a];
                float det = d1.X * d2.Y - d2.X * d1.Y;
                if (MathF.Abs(det) < 1e-12f) continue;
                float r = 1f / det;
                var t = (e1 * d2.Y - e2 * d1.Y) * r;
                var bt = (e2 * d1.X - e1 * d2.X) * r;
                if (!float.IsFinite(t.X + t.Y + t.Z + bt.X + bt.Y + bt.Z)) continue;
                tan[a] += t; tan[b] += t; tan[c] += t;
                bit[a] += bt; bit[b] += bt; bit[c] += bt;
            }
        }
        for (int i = 0; i < n; i++)
        {
            if (given[i]) continue;
            var nrm = i < normals.Length ? normals[i] : Vector3.UnitY;
            var t = tan[i] - nrm * Vector3.Dot(nrm, tan[i]);
            if (t.LengthSquared() < 1e-20f)
            {
                // No usable texture layout here: any direction across the normal keeps the map flat, not broken.
                t = Vector3.Cross(MathF.Abs(nrm.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX, nrm);
            }
            t = Vector3.Normalize(t);
            float w = Vector3.Dot(Vector3.Cross(nrm, t), bit[i]) < 0f ? -1f : 1f;
            tangents[i] = new Vector4(t, w);
        }
    }
}
