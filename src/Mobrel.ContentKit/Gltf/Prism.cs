using System.Numerics;

namespace Mobrel.ContentKit.Gltf;

/// <summary>
/// Flat outlines in the XZ plane given a thickness along Y: top and bottom faces fanned from the first point or
/// the centroid (the outline must be visible from it) and side walls along every edge.
/// </summary>
public static class Prism
{
    public static MeshData Extrude(IReadOnlyList<Vector2> outlineXz, float bottom, float top, bool fanFromCentroid = false)
    {
        var mesh = new MeshData();
        var area = 0f;
        for (var i = 0; i < outlineXz.Count; i++)
        {
            var p = outlineXz[i];
            var q = outlineXz[(i + 1) % outlineXz.Count];
            area += p.X * q.Y - q.X * p.Y;
        }
        // Positive area in (x, z) turns clockwise when seen from above (+X right, -Z up).
        var clockwiseFromAbove = area > 0;
        Fan(mesh, outlineXz, top, Vector3.UnitY, fanFromCentroid);
        Fan(mesh, outlineXz, bottom, -Vector3.UnitY, fanFromCentroid);
        for (var i = 0; i < outlineXz.Count; i++)
        {
            var p = outlineXz[i];
            var q = outlineXz[(i + 1) % outlineXz.Count];
            var edge = new Vector3(q.X - p.X, 0, q.Y - p.Y);
            // Counter-clockwise in (x, z) has its outside on the right of each edge.
            var outward = Vector3.Normalize(clockwiseFromAbove ? Vector3.Cross(Vector3.UnitY, edge) : Vector3.Cross(edge, Vector3.UnitY));
            var a = mesh.AddVertex(new Vector3(p.X, bottom, p.Y), outward, Vector2.Zero);
            var b = mesh.AddVertex(new Vector3(q.X, bottom, q.Y), outward, Vector2.Zero);
            var c = mesh.AddVertex(new Vector3(q.X, top, q.Y), outward, Vector2.Zero);
            var d = mesh.AddVertex(new Vector3(p.X, top, p.Y), outward, Vector2.Zero);
            AddFacing(mesh, a, b, c, outward);
            AddFacing(mesh, a, c, d, outward);
        }
        return mesh;
    }

    private static void Fan(MeshData mesh, IReadOnlyList<Vector2> outline, float y, Vector3 normal, bool fromCentroid)
    {
        var first = mesh.VertexCount;
        foreach (var p in outline)
            mesh.AddVertex(new Vector3(p.X, y, p.Y), normal, Vector2.Zero);
        if (fromCentroid)
        {
            var c = outline.Aggregate(Vector2.Zero, (a, b) => a + b) / outline.Count;
            var centre = mesh.AddVertex(new Vector3(c.X, y, c.Y), normal, Vector2.Zero);
            for (var i = 0; i < outline.Count; i++)
                AddFacing(mesh, centre, first + i, first + (i + 1) % outline.Count, normal);
            return;
        }
        for (var i = 1; i + 1 < outline.Count; i++)
            AddFacing(mesh, first, first + i, first + i + 1, normal);
    }

    /// <summary>Adds a triangle wound so that its front (counter-clockwise) side faces along <paramref name="normal"/>.</summary>
    public static void AddFacing(MeshData mesh, int a, int b, int c, Vector3 normal)
    {
        var pa = mesh.Positions[a];
        var face = Vector3.Cross(mesh.Positions[b] - pa, mesh.Positions[c] - pa);
        if (Vector3.Dot(face, normal) >= 0)
            mesh.AddTriangle(a, b, c);
        else
            mesh.AddTriangle(a, c, b);
    }
}
