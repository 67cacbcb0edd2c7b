using System.Numerics;

namespace Mobrel.ContentKit.Gltf;

/// <summary>The simple solids sample models are made of, all centred on the origin unless noted.</summary>
public static class Shapes
{
    /// <summary>A UV sphere; u runs around the Y axis, v from the top pole (0) to the bottom one (1).</summary>
    public static MeshData Sphere(float radius, int segments = 24, int rings = 16)
    {
        var mesh = new MeshData();
        for (var r = 0; r <= rings; r++)
        {
            var v = (float)r / rings;
            var phi = v * MathF.PI;
            for (var s = 0; s <= segments; s++)
            {
                var u = (float)s / segments;
                var theta = u * MathF.Tau;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), -MathF.Sin(phi) * MathF.Sin(theta));
                mesh.AddVertex(n * radius, n, new Vector2(u, v));
            }
        }
        var stride = segments + 1;
        for (var r = 0; r < rings; r++)
        {
            for (var s = 0; s < segments; s++)
            {
                var a = r * stride + s;
                var b = a + stride;
                if (r > 0)
                    mesh.AddTriangle(a, b, a + 1);
                if (r < rings - 1)
                    mesh.AddTriangle(a + 1, b, b + 1);
            }
        }
        return mesh;
    }

    /// <summary>An axis-aligned box of the given full size, four vertices per face.</summary>
    public static MeshData Box(Vector3 size)
    {
        var mesh = new MeshData();
        var h = size / 2;
        Face(mesh, new Vector3(0, 0, 1), new Vector3(1, 0, 0), new Vector3(0, 1, 0), h);
        Face(mesh, new Vector3(0, 0, -1), new Vector3(-1, 0, 0), new Vector3(0, 1, 0), h);
        Face(mesh, new Vector3(1, 0, 0), new Vector3(0, 0, -1), new Vector3(0, 1, 0), h);
        Face(mesh, new Vector3(-1, 0, 0), new Vector3(0, 0, 1), new Vector3(0, 1, 0), h);
        Face(mesh, new Vector3(0, 1, 0), new Vector3(1, 0, 0), new Vector3(0, 0, -1), h);
        Face(mesh, new Vector3(0, -1, 0), new Vector3(1, 0, 0), new Vector3(0, 0, 1), h);
        return mesh;
    }

    /// <summary>A cylinder along Y from y = 0 to y = height, with caps.</summary>
    public static MeshData Cylinder(float radius, float height, int segments = 24) => Frustum(radius, radius, height, segments);

    /// <summary>A cone along Y, base at y = 0, tip at y = height.</summary>
    public static MeshData Cone(float radius, float height, int segments = 24) => Frustum(radius, 0.0001f, height, segments);

    /// <summary>A truncated cone along Y from y = 0 (radius <paramref name="bottom"/>) to y = height.</summary>
    public static MeshData Frustum(float bottom, float top, float height, int segments = 24)
    {
        var mesh = new MeshData();
        var slope = (bottom - top) / height;
        for (var s = 0; s <= segments; s++)
        {
            var u = (float)s / segments;
            var a = u * MathF.Tau;
            var dir = new Vector3(MathF.Cos(a), 0, -MathF.Sin(a));
            var n = Vector3.Normalize(dir + new Vector3(0, slope, 0));
            mesh.AddVertex(dir * bottom, n, new Vector2(u, 1));
            mesh.AddVertex(dir * top + new Vector3(0, height, 0), n, new Vector2(u, 0));
        }
        for (var s = 0; s < segments; s++)
        {
            var i = s * 2;
            mesh.AddTriangle(i, i + 2, i + 1);
            mesh.AddTriangle(i + 1, i + 2, i + 3);
        }
        Cap(mesh, bottom, 0, -1, segments);
        if (top > 0.001f)
            Cap(mesh, top, height, 1, segments);
        return mesh;
    }

    /// <summary>A flat ring (or disc when <paramref name="inner"/> is 0) in the XZ plane, seen from both sides.</summary>
    public static MeshData Ring(float inner, float outer, int segments = 48)
    {
        var mesh = new MeshData();
        foreach (var side in new[] { 1f, -1f })
        {
            var start = mesh.VertexCount;
            var n = new Vector3(0, side, 0);
            for (var s = 0; s <= segments; s++)
            {
                var u = (float)s / segments;
                var a = u * MathF.Tau;
                var dir = new Vector3(MathF.Cos(a), 0, -MathF.Sin(a));
                mesh.AddVertex(dir * inner, n, new Vector2(u, 0));
                mesh.AddVertex(dir * outer, n, new Vector2(u, 1));
            }
            for (var s = 0; s < segments; s++)
            {
                var i = start + s * 2;
                if (side > 0)
                {
                    mesh.AddTriangle(i, i + 1, i + 3);
                    mesh.AddTriangle(i, i + 3, i + 2);
                }
                else
                {
                    mesh.AddTriangle(i, i + 3, i + 1);
                    mesh.AddTriangle(i, i + 2, i + 3);
                }
            }
        }
        return mesh;
    }

    /// <summary>
    /// A quad in the XY plane facing +Z, its texture upright when seen from the front (top-left corner at uv 0,0).
    /// </summary>
    public static MeshData Quad(float width, float height)
    {
        var mesh = new MeshData();
        var n = new Vector3(0, 0, 1);
        var w = width / 2;
        var h = height / 2;
        mesh.AddVertex(new Vector3(-w, -h, 0), n, new Vector2(0, 1));
        mesh.AddVertex(new Vector3(w, -h, 0), n, new Vector2(1, 1));
        mesh.AddVertex(new Vector3(-w, h, 0), n, new Vector2(0, 0));
        mesh.AddVertex(new Vector3(w, h, 0), n, new Vector2(1, 0));
        mesh.AddTriangle(0, 1, 3);
        mesh.AddTriangle(0, 3, 2);
        return mesh;
    }

    /// <summary>A flat polygon (star-shaped about its centroid) in the XZ plane at height y, facing up.</summary>
    public static MeshData FlatPolygon(IReadOnlyList<Vector2> outlineXz, float y)
    {
        var mesh = new MeshData();
        var centre = outlineXz.Aggregate(Vector2.Zero, (a, b) => a + b) / outlineXz.Count;
        var c = mesh.AddVertex(new Vector3(centre.X, y, centre.Y), Vector3.UnitY, Vector2.Zero);
        foreach (var p in outlineXz)
            mesh.AddVertex(new Vector3(p.X, y, p.Y), Vector3.UnitY, Vector2.Zero);
        // Seen from above, +X is to the right and -Z is up, so an outline that turns counter-clockwise in (x, z)
        // turns clockwise on screen; pick the winding that faces up either way.
        var area = 0f;
        for (var i = 0; i < outlineXz.Count; i++)
        {
            var p = outlineXz[i];
            var q = outlineXz[(i + 1) % outlineXz.Count];
            area += p.X * q.Y - q.X * p.Y;
        }
        for (var i = 0; i < outlineXz.Count; i++)
        {
            var a = 1 + i;
            var b = 1 + (i + 1) % outlineXz.Count;
            if (area > 0)
                mesh.AddTriangle(c, b, a);
            else
                mesh.AddTriangle(c, a, b);
        }
        return mesh;
    }

    private static void Face(MeshData mesh, Vector3 normal, Vector3 right, Vector3 up, Vector3 half)
    {
        var centre = normal * half;
        var r = right * half;
        var u = up * half;
        var i = mesh.VertexCount;
        mesh.AddVertex(centre - r - u, normal, new Vector2(0, 1));
        mesh.AddVertex(centre + r - u, normal, new Vector2(1, 1));
        mesh.AddVertex(centre + r + u, normal, new Vector2(1, 0));
        mesh.AddVertex(centre - r + u, normal, new Vector2(0, 0));
        mesh.AddTriangle(i, i + 1, i + 2);
        mesh.AddTriangle(i, i + 2, i + 3);
    }

    private static void Cap(MeshData mesh, float radius, float y, float side, int segments)
    {
        var n = new Vector3(0, side, 0);
        var centre = mesh.AddVertex(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
        var first = mesh.VertexCount;
        for (var s = 0; s <= segments; s++)
        {
            var a = (float)s / segments * MathF.Tau;
            var dir = new Vector3(MathF.Cos(a), 0, -MathF.Sin(a));
            mesh.AddVertex(dir * radius + new Vector3(0, y, 0), n, new Vector2(0.5f + dir.X / 2, 0.5f + dir.Z / 2));
        }
        for (var s = 0; s < segments; s++)
        {
            if (side > 0)
                mesh.AddTriangle(centre, first + s, first + s + 1);
            else
                mesh.AddTriangle(centre, first + s + 1, first + s);
        }
    }
}
