using System.Numerics;
using Mobrel.Engine.Rendering;

namespace Mobrel.Platform.Visuals;

/// <summary>Collects quads with texture coordinates and baked light (vertex colours) into one mesh.</summary>
internal sealed class MeshBuilder
{
    private readonly List<Vector3> verts = new();
    private readonly List<Vector3> normals = new();
    private readonly List<Vector2> uvs = new();
    private readonly List<Color> colors = new();
    private readonly List<int> tris = new();
    private readonly Func<Vector3, Vector3, Color> light;

    /// <param name="light">Light at a point with a normal, baked into the vertex colours.</param>
    public MeshBuilder(Func<Vector3, Vector3, Color> light) => this.light = light;

    public int VertexCount => verts.Count;

    /// <summary>Colour multiplied into the next quads (books of many colours in one mesh).</summary>
    public Color Tint { get; set; } = Color.White;

    /// <summary>
    /// A quad from four corners given counter-clockwise as seen from its front (a, b, c, d), with the texture
    /// coordinates of a and c; b takes (uvC.x, uvA.y) and d (uvA.x, uvC.y).
    /// </summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector2 uvA, Vector2 uvC, float shade = 1f)
    {
        var n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
        int start = verts.Count;
        Add(a, n, uvA, shade);
        Add(b, n, new Vector2(uvC.X, uvA.Y), shade);
        Add(c, n, uvC, shade);
        Add(d, n, new Vector2(uvA.X, uvC.Y), shade);
        tris.AddRange(new[] { start, start + 1, start + 2, start, start + 2, start + 3 });
    }

    /// <summary>
    /// A horizontal rectangle facing up (or down), split into cells so the baked light can vary across it; the
    /// texture repeats every <paramref name="tile"/> metres, each cell taking its own part of one tile.
    /// </summary>
    public void HorizontalGrid(Vector2 min, Vector2 max, float y, float cell, Vector2 tile, bool up = true)
    {
        int nx = Math.Max(1, (int)MathF.Ceiling((max.X - min.X) / cell));
        int nz = Math.Max(1, (int)MathF.Ceiling((max.Y - min.Y) / cell));
        for (int j = 0; j < nz; j++)
        {
            for (int i = 0; i < nx; i++)
            {
                float x0 = min.X + (max.X - min.X) * i / nx, x1 = min.X + (max.X - min.X) * (i + 1) / nx;
                float z0 = min.Y + (max.Y - min.Y) * j / nz, z1 = min.Y + (max.Y - min.Y) * (j + 1) / nz;
                // Tiles start at the rectangle's corner, so a picture the size of the rectangle covers it once.
                var uv0 = TileUv(x0 - min.X, z0 - min.Y, tile);
                var uv1 = uv0 + new Vector2((x1 - x0) / tile.X, (z1 - z0) / tile.Y);
                // Seen from above with +Z ahead, +X is on the left: u runs towards −X so pictures are not mirrored.
                if (up) Quad(new(x1, y, z0), new(x0, y, z0), new(x0, y, z1), new(x1, y, z1), new(1 - uv1.X, uv0.Y), new(1 - uv0.X, uv1.Y));
                else Quad(new(x0, y, z0), new(x1, y, z0), new(x1, y, z1), new(x0, y, z1), uv0, uv1);
            }
        }
    }

    /// <summary>A vertical wall rectangle from (x0, z0) to (x1, z1) at the bottom, facing the side given by the winding.</summary>
    public void WallGrid(Vector2 from, Vector2 to, float y0, float y1, float cell, Vector2 tile)
    {
        float len = Vector2.Distance(from, to);
        int nu = Math.Max(1, (int)MathF.Ceiling(len / cell));
        int nv = Math.Max(1, (int)MathF.Ceiling((y1 - y0) / cell));
        for (int j = 0; j < nv; j++)
        {
            for (int i = 0; i < nu; i++)
            {
                var p0 = Vector2.Lerp(from, to, i / (float)nu);
                var p1 = Vector2.Lerp(from, to, (i + 1) / (float)nu);
                float ya = y0 + (y1 - y0) * j / nv, yb = y0 + (y1 - y0) * (j + 1) / nv;
                float u0 = len * i / nu;
                var uv0 = TileUv(u0, ya, tile);
                var uv1 = uv0 + new Vector2(len / nu / tile.X, (yb - ya) / tile.Y);
                Quad(new(p0.X, ya, p0.Y), new(p1.X, ya, p1.Y), new(p1.X, yb, p1.Y), new(p0.X, yb, p0.Y), uv0, uv1);
            }
        }
    }

    /// <summary>An axis-aligned box; faces darken a little by their direction so its shape reads without lights.</summary>
    public void Box(Vector3 min, Vector3 max, float uvScale = 1f, bool bottom = false)
    {
        float sx = (max.X - min.X) * uvScale, sy = (max.Y - min.Y) * uvScale, sz = (max.Z - min.Z) * uvScale;
        // +Y
        Quad(new(max.X, max.Y, min.Z), new(min.X, max.Y, min.Z), new(min.X, max.Y, max.Z), new(max.X, max.Y, max.Z), Vector2.Zero, new(sx, sz), 1f);
        if (bottom) Quad(new(min.X, min.Y, min.Z), new(max.X, min.Y, min.Z), new(max.X, min.Y, max.Z), new(min.X, min.Y, max.Z), Vector2.Zero, new(sx, sz), 0.55f);
        // +Z, −Z
        Quad(new(min.X, min.Y, max.Z), new(max.X, min.Y, max.Z), new(max.X, max.Y, max.Z), new(min.X, max.Y, max.Z), Vector2.Zero, new(sx, sy), 0.86f);
        Quad(new(max.X, min.Y, min.Z), new(min.X, min.Y, min.Z), new(min.X, max.Y, min.Z), new(max.X, max.Y, min.Z), Vector2.Zero, new(sx, sy), 0.8f);
        // +X, −X
        Quad(new(max.X, min.Y, max.Z), new(max.X, min.Y, min.Z), new(max.X, max.Y, min.Z), new(max.X, max.Y, max.Z), Vector2.Zero, new(sz, sy), 0.74f);
        Quad(new(min.X, min.Y, min.Z), new(min.X, min.Y, max.Z), new(min.X, max.Y, max.Z), new(min.X, max.Y, min.Z), Vector2.Zero, new(sz, sy), 0.92f);
    }

    public Mesh Build(string name)
    {
        var mesh = new Mesh { Name = name, Vertices = verts.ToArray(), Normals = normals.ToArray(), Uv = uvs.ToArray(), Colors = colors.ToArray() };
        mesh.Triangles = tris.ToArray();
        return mesh;
    }

    private void Add(Vector3 p, Vector3 n, Vector2 uv, float shade)
    {
        verts.Add(p);
        normals.Add(n);
        uvs.Add(uv);
        var c = light(p, n) * Tint;
        colors.Add(new Color(Math.Min(1f, c.R * shade), Math.Min(1f, c.G * shade), Math.Min(1f, c.B * shade), 1f));
    }

    private static Vector2 TileUv(float a, float b, Vector2 tile)
    {
        float u = a / tile.X, v = b / tile.Y;
        return new Vector2(u - MathF.Floor(u + 1e-4f), v - MathF.Floor(v + 1e-4f));
    }
}
