using System.Numerics;
using Mobrel.Engine.Rendering;

namespace Mobrel.Platform.SessionFramework;

/// <summary>
/// How a detected plane looks: a see-through soft grid fixed to the room (10 cm squares), fading out towards the
/// plane's edge so the growing polygon reads as a soft patch on the surface.
/// </summary>
internal static class PlaneVisual
{
    /// <summary>Height of the drawing above the surface, so it shows over the floor, the rug and the pages.</summary>
    public const float Lift = 0.006f;

    private const float GridMetres = 0.25f;
    private const float Fade = 0.08f;

    /// <summary>Corners of room a plane's mesh grows by.</summary>
    private const int CornerStep = 8;

    /// <summary>
    /// Corners a plane manager's meshes have room for from the start: more than the outlines of a room's floor and
    /// table reach, so a growing plane keeps its arrays; an outline beyond it grows them by <see cref="CornerStep"/>.
    /// </summary>
    public const int ReservedCorners = 32;

    /// <summary>A material for one plane manager's planes.</summary>
    public static Material CreateMaterial() => new("AR Plane")
    {
        MainTexture = GridTexture(),
        Transparent = true,
        Unlit = true,
        Color = new Color(1f, 1f, 1f, 0.75f),
    };

    /// <summary>
    /// The mesh of a boundary (plane-local x, z around the centre); <paramref name="roomCenter"/> fixes the grid to
    /// the room so it does not slide as the plane grows. The mesh has room for a few corners more than the boundary
    /// has (the spare ones repeat the last corner, so their triangles have no area): a reused mesh keeps its arrays
    /// while the plane grows, and only a boundary that outgrows them, or shrinks well below, gets new ones.
    /// <paramref name="reserve"/> corners are always room for, however few the boundary has.
    /// </summary>
    public static Mesh BuildMesh(IReadOnlyList<Vector2> boundary, Vector2 roomCenter, Mesh? reuse, int reserve = 0)
    {
        var mesh = reuse ?? new Mesh { Name = "AR Plane" };
        int n = boundary.Count;
        int room = Math.Max(n, reserve);
        int slots = mesh.Vertices.Length > 0 ? (mesh.Vertices.Length - 1) / 2 : 0;
        if (n == 0) slots = 0;
        else if (slots < room || slots > room + 2 * CornerStep) slots = (room + CornerStep - 1) / CornerStep * CornerStep;
        int count = slots == 0 ? 0 : slots * 2 + 1;
        var verts = mesh.Vertices.Length == count ? mesh.Vertices : new Vector3[count];
        var uvs = mesh.Uv.Length == count ? mesh.Uv : new Vector2[count];
        var colors = mesh.Colors is { } c && c.Length == count ? c : new Color[count];
        var normals = mesh.Normals.Length == count ? mesh.Normals : new Vector3[count];
        var (_, centroid) = ConvexHull.AreaAndCentroid(boundary);
        if (count > 0)
        {
            verts[0] = new Vector3(centroid.X, Lift, centroid.Y);
            colors[0] = Color.White;
        }
        for (int i = 0; i < slots; i++)
        {
            var outer = boundary[Math.Min(i, n - 1)];
            var towards = centroid - outer;
            float len = towards.Length();
            var inner = len > Fade * 1.5f ? outer + towards / len * Fade : outer + towards * 0.4f;
            verts[1 + i] = new Vector3(inner.X, Lift, inner.Y);
            verts[1 + slots + i] = new Vector3(outer.X, Lift, outer.Y);
            colors[1 + i] = Color.White;
            colors[1 + slots + i] = new Color(1, 1, 1, 0);
        }
        for (int i = 0; i < verts.Length; i++)
        {
            uvs[i] = new Vector2(-(verts[i].X + roomCenter.X) / GridMetres, (verts[i].Z + roomCenter.Y) / GridMetres);
            normals[i] = Vector3.UnitY;
        }
        var tris = mesh.SubMeshCount == 1 && mesh.GetTriangles(0).Length == slots * 9 ? mesh.GetTriangles(0) : new int[slots * 9];
        for (int i = 0, t = 0; i < slots; i++)
        {
            int a = 1 + i, b = 1 + (i + 1) % slots;
            // Counter-clockwise in (x, z) is clockwise seen from above: wind each triangle so it faces up.
            tris[t++] = 0;
            tris[t++] = b;
            tris[t++] = a;
            int oa = 1 + slots + i, ob = 1 + slots + (i + 1) % slots;
            tris[t++] = a;
            tris[t++] = b;
            tris[t++] = ob;
            tris[t++] = a;
            tris[t++] = ob;
            tris[t++] = oa;
        }
        mesh.Vertices = verts;
        mesh.Uv = uvs;
        mesh.Colors = colors;
        mesh.Normals = normals;
        // Setting the triangles marks the mesh changed: new bounds, and a new upload in the window.
        mesh.Triangles = tris;
        return mesh;
    }

    private static Texture2D GridTexture()
    {
        const int size = 128;
        var t = new Texture2D(size, size, TextureFormat.Rgba32) { Name = "AR Plane Grid" };
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // One soft line a tile (every 25 cm), with a brighter dot where lines cross, over a faint fill.
                float lx = Distance(x, size), ly = Distance(y, size);
                float line = MathF.Max(Soft(lx), Soft(ly));
                float dot = MathF.Max(0, 1f - MathF.Sqrt(lx * lx + ly * ly) / 5f);
                float a = 0.1f + 0.32f * line + 0.4f * dot;
                t.SetPixel(x, y, new Color(0.88f, 0.97f, 1f, MathF.Min(1f, a)));
            }
        }
        t.Apply();
        return t;
    }

    private static float Distance(int p, int period)
    {
        int m = p % period;
        return Math.Min(m, period - m);
    }

    private static float Soft(float d) => MathF.Max(0, 1f - d / 1.8f);
}
