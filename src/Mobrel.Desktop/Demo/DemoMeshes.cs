/*
 * Computes the round geometry and the picture that DemoScene.Build places, so none of them is
 * loaded from a file. The methods share no state and return a new object on each call, so a caller
 * may alter its copy freely. Sphere and Cylinder add vertices first and then compute triangle
 * indices from their position in the list, so the order of the Add calls and the index arithmetic
 * must change together.
 */
using System.Numerics;
using Mobrel.Engine.Rendering;

namespace Mobrel.Desktop.Demo;

/// <summary>Round shapes for the demo scene, made in code.</summary>
internal static class DemoMeshes
{
    /// <summary>A sphere of diameter 1 from latitude rings.</summary>
    public static Mesh Sphere(int rings = 16, int segments = 32)
    {
        var verts = new List<Vector3>();
        var uvs = new List<Vector2>();
        var tris = new List<int>();
        for (int r = 0; r <= rings; r++)
        {
            float v = r / (float)rings;
            float phi = MathF.PI * v;
            // Runs one past the last segment: the extra column repeats the first position with u =
            // 1, otherwise the closing strip would squeeze the texture backwards from 31/32 to 0.
            for (int s = 0; s <= segments; s++)
            {
                float u = s / (float)segments;
                float theta = 2 * MathF.PI * u;
                verts.Add(0.5f * new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta)));
                uvs.Add(new Vector2(u, 1 - v));
            }
        }
        // Counts the seam column: by default a row is 33, so r = 1, s = 2 gives a = 35 and b = 68
        // just below it. Next to each pole one triangle of every pair has no area.
        int row = segments + 1;
        for (int r = 0; r < rings; r++)
        {
            for (int s = 0; s < segments; s++)
            {
                int a = r * row + s, b = a + row;
                // Counter-clockwise seen from outside.
                tris.AddRange(new[] { a, a + 1, b, a + 1, b + 1, b });
            }
        }
        var mesh = new Mesh { Name = "Sphere", Vertices = verts.ToArray(), Uv = uvs.ToArray() };
        mesh.Triangles = tris.ToArray();
        // Holds only because the sphere is centred on the origin, where a position is also its
        // outward direction.
        mesh.Normals = verts.Select(Vector3.Normalize).ToArray();
        mesh.Changed();
        return mesh;
    }

    /// <summary>A cylinder of diameter 1 and height 1 with two sub-meshes: the side (slot 0) and the caps (slot 1).</summary>
    public static Mesh Cylinder(int segments = 32)
    {
        var verts = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var side = new List<int>();
        var caps = new List<int>();
        for (int s = 0; s <= segments; s++)
        {
            float t = 2 * MathF.PI * s / segments;
            var n = new Vector3(MathF.Cos(t), 0, MathF.Sin(t));
            verts.Add(n * 0.5f + new Vector3(0, -0.5f, 0));
            verts.Add(n * 0.5f + new Vector3(0, 0.5f, 0));
            normals.Add(n);
            normals.Add(n);
            uvs.Add(new Vector2(s / (float)segments, 0));
            uvs.Add(new Vector2(s / (float)segments, 1));
        }
        for (int s = 0; s < segments; s++)
        {
            // Vertices come in bottom, top pairs: s = 3 joins 6 and 7 to 8 and 9.
            int a = s * 2;
            side.AddRange(new[] { a, a + 1, a + 2, a + 1, a + 3, a + 2 });
        }
        foreach (float y in new[] { 0.5f, -0.5f })
        {
            // By default the side uses 66 vertices, so the top centre is 66, its rim starts at 67
            // and the bottom centre is 100. Rim points are not shared with the side, whose normals
            // point outwards.
            int centre = verts.Count;
            var n = new Vector3(0, MathF.Sign(y), 0);
            verts.Add(new Vector3(0, y, 0));
            normals.Add(n);
            uvs.Add(new Vector2(0.5f, 0.5f));
            for (int s = 0; s <= segments; s++)
            {
                float t = 2 * MathF.PI * s / segments;
                verts.Add(new Vector3(MathF.Cos(t) * 0.5f, y, MathF.Sin(t) * 0.5f));
                normals.Add(n);
                uvs.Add(new Vector2(0.5f + MathF.Cos(t) * 0.5f, 0.5f + MathF.Sin(t) * 0.5f));
            }
            for (int s = 0; s < segments; s++)
            {
                int a = centre + 1 + s;
                // Opposite orders make both caps face outwards.
                if (y > 0) caps.AddRange(new[] { centre, a + 1, a });
                else caps.AddRange(new[] { centre, a, a + 1 });
            }
        }
        var mesh = new Mesh { Name = "Cylinder", Vertices = verts.ToArray(), Normals = normals.ToArray(), Uv = uvs.ToArray() };
        mesh.SetTriangles(side.ToArray(), 0);
        mesh.SetTriangles(caps.ToArray(), 1);
        return mesh;
    }

    /// <summary>A picture made in code: a soft sunset with a grid of dots.</summary>
    public static Texture2D Picture(int size = 256)
    {
        var tex = new Texture2D(size, size) { Name = "DemoPicture" };
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // Dividing by size - 1 brings the last row to exactly 1, so size must be at least
                // 2.
                float v = y / (float)(size - 1);
                var sky = Color.Lerp(new Color(1f, 0.55f, 0.3f), new Color(0.35f, 0.25f, 0.6f), v);
                bool dot = (x % 32 - 16) * (x % 32 - 16) + (y % 32 - 16) * (y % 32 - 16) < 30;
                // Scales with size, unlike the dots' fixed 32-pixel cells: at 256 the centre is
                // (128, 192) and the radius about 40. The sun is chosen before the dots, so it
                // covers them.
                bool sun = (x - size / 2) * (x - size / 2) + (y - size * 3 / 4) * (y - size * 3 / 4) < size * size / 40;
                tex.SetPixel(x, y, sun ? new Color(1f, 0.9f, 0.4f) : dot ? Color.Lerp(sky, Color.White, 0.5f) : sky);
            }
        }
        tex.Apply();
        return tex;
    }
}
