/*
 * Finds the nearest point where a ray meets a mesh by testing its triangles one by one. The
 * inherited Raycast moves the ray into local space and calls RaycastLocal, which picks the mesh
 * and keeps the smallest t that Triangle reports. The base class then checks that t against the
 * maximum distance and takes the normal to world space.
 */
using System.Numerics;
using Mobrel.Engine.Rendering;

namespace Mobrel.Engine.Physics;

/// <summary>Triangles of a mesh (by default the mesh of the object's renderer), hit from either side.</summary>
public sealed class MeshCollider : Collider
{
    /// <summary>
    /// The mesh whose triangles are hit; null uses the mesh of the object's <see cref="MeshRenderer"/>.
    /// </summary>
    public Mesh? Mesh { get; set; }

    /// <inheritdoc/>
    protected override bool RaycastLocal(Vector3 o, Vector3 d, out float t, out Vector3 normal)
    {
        t = float.PositiveInfinity;
        normal = Vector3.Zero;
        var mesh = Mesh ?? GetComponent<MeshRenderer>()?.Mesh;
        if (mesh is null) return false;
        var v = mesh.Vertices;
        bool any = false;
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            var tris = mesh.GetTriangles(s);
            for (int i = 0; i + 2 < tris.Length; i += 3)
            {
                // The cast to uint turns a negative index into a huge one, so one comparison
                // rejects both ends.
                if ((uint)tris[i] >= v.Length || (uint)tris[i + 1] >= v.Length || (uint)tris[i + 2] >= v.Length) continue;
                if (!Triangle(o, d, v[tris[i]], v[tris[i + 1]], v[tris[i + 2]], out float ti, out var n)) continue;
                if (ti < t) { t = ti; normal = n; any = true; }
            }
        }
        return any;
    }

    // Möller–Trumbore, both faces.
    private static bool Triangle(Vector3 o, Vector3 d, Vector3 a, Vector3 b, Vector3 c, out float t, out Vector3 n)
    {
        t = 0;
        var e1 = b - a;
        var e2 = c - a;
        n = Vector3.Cross(e1, e2);
        var p = Vector3.Cross(d, e2);
        float det = Vector3.Dot(e1, p);
        // Near zero when the ray runs parallel to the triangle or the triangle has no area.
        if (MathF.Abs(det) < 1e-12f) return false;
        float inv = 1f / det;
        var s = o - a;
        float u = Vector3.Dot(s, p) * inv;
        if (u < 0 || u > 1) return false;
        var q = Vector3.Cross(s, e1);
        float w = Vector3.Dot(d, q) * inv;
        if (w < 0 || u + w > 1) return false;
        t = Vector3.Dot(e2, q) * inv;
        // Turns the normal against the ray, since either face can be hit.
        if (Vector3.Dot(n, d) > 0) n = -n;
        return t >= 0;
    }
}
