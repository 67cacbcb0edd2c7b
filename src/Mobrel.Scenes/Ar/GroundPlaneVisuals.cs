using System.Numerics;
using Mobrel.Engine.Rendering;

namespace Mobrel.Scenes.Ar;

/// <summary>
/// The pictures of the ground-plane scene, drawn in code: the soft shadow disc under the model, the two gesture
/// rings on the floor (four arrows for moving, two curved arrows for turning) and the reticle at the screen centre.
/// Flat meshes have radius 1 and lie in the X–Z plane facing up.
/// </summary>
public static class GroundPlaneVisuals
{
    public static readonly Color MoveColour = Color.FromHex("#FFFFFF");
    public static readonly Color TurnColour = Color.FromHex("#FFD166");

    /// <summary>A disc of radius 1 whose vertex colours fade from full at the centre to nothing at the rim.</summary>
    public static Mesh ShadowDisc(int segments = 48)
    {
        var vertices = new List<Vector3> { Vector3.Zero };
        var colours = new List<Color> { Color.White };
        // An inner ring at full strength and the rim at none: a shadow with a soft edge.
        const float inner = 0.7f;
        for (int ring = 0; ring < 2; ring++)
        {
            float radius = ring == 0 ? inner : 1f;
            for (int i = 0; i <= segments; i++)
            {
                float a = MathF.Tau * i / segments;
                vertices.Add(new Vector3(radius * MathF.Cos(a), 0, radius * MathF.Sin(a)));
                colours.Add(ring == 0 ? Color.White : new Color(1, 1, 1, 0));
            }
        }
        var triangles = new List<int>();
        int row = segments + 1;
        // Counter-clockwise seen from above, so the disc faces up.
        for (int i = 1; i <= segments; i++) triangles.AddRange([0, i + 1, i]);
        for (int i = 0; i < segments; i++)
        {
            int a0 = 1 + i, a1 = 2 + i, b0 = 1 + row + i, b1 = 2 + row + i;
            triangles.AddRange([a0, a1, b1, a0, b1, b0]);
        }
        var mesh = new Mesh
        {
            Name = "Shadow Disc",
            Vertices = vertices.ToArray(),
            Normals = Enumerable.Repeat(Vector3.UnitY, vertices.Count).ToArray(),
            Uv = vertices.Select(v => new Vector2(0.5f + v.X * 0.5f, 0.5f + v.Z * 0.5f)).ToArray(),
            Colors = colours.ToArray(),
        };
        mesh.Triangles = triangles.ToArray();
        return mesh;
    }

    /// <summary>A square of side 2 facing up, for the ring textures.</summary>
    public static Mesh FlatSquare(string name)
    {
        var mesh = new Mesh
        {
            Name = name,
            Vertices = [new Vector3(1, 0, -1), new Vector3(-1, 0, -1), new Vector3(-1, 0, 1), new Vector3(1, 0, 1)],
            Normals = [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY],
            Uv = [new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1)],
        };
        mesh.Triangles = [0, 1, 2, 0, 2, 3];
        return mesh;
    }

    /// <summary>A see-through unlit material showing a texture, for flat floor marks.</summary>
    public static Material FloorMark(string name, Texture2D texture, Color colour) =>
        new(name) { MainTexture = texture, Transparent = true, Unlit = true, DoubleSided = true, Color = colour };

    /// <summary>A ring with four arrowheads pointing out: "you can slide me".</summary>
    public static Texture2D MoveRing(int size = 256) => Draw(size, "Move Ring", (x, y) =>
    {
        float r = MathF.Sqrt(x * x + y * y);
        float a = Ring(r, 0.72f, 0.045f);
        // Arrowheads on the four axes, just outside the ring.
        for (int k = 0; k < 4; k++)
        {
            float ang = k * MathF.PI / 2;
            float u = x * MathF.Cos(ang) + y * MathF.Sin(ang);   // along the arrow
            float v = -x * MathF.Sin(ang) + y * MathF.Cos(ang);  // across it
            a = MathF.Max(a, Triangle(u, v, 0.8f, 0.97f, 0.11f));
        }
        return a;
    });

    /// <summary>A ring of two curved arrows chasing each other: "you can turn me".</summary>
    public static Texture2D TurnRing(int size = 256) => Draw(size, "Turn Ring", (x, y) =>
    {
        float r = MathF.Sqrt(x * x + y * y);
        float ang = MathF.Atan2(y, x);
        float a = 0f;
        for (int k = 0; k < 2; k++)
        {
            // Each arrow covers 150 degrees of the ring and ends in a head pointing round it.
            float start = k * MathF.PI;
            float t = Wrap(ang - start);
            const float arc = 2.6f;
            if (t < arc - 0.35f) a = MathF.Max(a, Ring(r, 0.8f, 0.05f));
            float headAngle = start + arc - 0.35f;
            var tip = new Vector2(MathF.Cos(headAngle + 0.35f), MathF.Sin(headAngle + 0.35f)) * 0.8f;
            var root = new Vector2(MathF.Cos(headAngle), MathF.Sin(headAngle)) * 0.8f;
            var dir = Vector2.Normalize(tip - root);
            var p = new Vector2(x, y) - root;
            float u = Vector2.Dot(p, dir);
            float v = Vector2.Dot(p, new Vector2(-dir.Y, dir.X));
            a = MathF.Max(a, Triangle(u, v, 0f, Vector2.Distance(tip, root) + 0.04f, 0.13f));
        }
        return a;
    });

    /// <summary>The reticle: a thin circle with a dot in the middle, white with a dark edge so it reads on any floor.</summary>
    public static Texture2D Reticle(int size = 192)
    {
        var t = new Texture2D(size, size, TextureFormat.Rgba32) { Name = "Reticle" };
        for (int py = 0; py < size; py++)
        {
            for (int px = 0; px < size; px++)
            {
                float x = (px + 0.5f) / size * 2 - 1, y = (py + 0.5f) / size * 2 - 1;
                float r = MathF.Sqrt(x * x + y * y);
                float white = MathF.Max(Ring(r, 0.78f, 0.05f), Ring(r, 0f, 0.09f));
                float dark = MathF.Max(Ring(r, 0.78f, 0.1f), Ring(r, 0f, 0.14f)) * 0.55f;
                float alpha = MathF.Max(white, dark);
                float shade = alpha <= 0 ? 0 : white / alpha;
                float c = 0.15f + 0.85f * shade;
                t.SetPixel(px, py, new Color(c, c, c, alpha));
            }
        }
        t.Apply();
        return t;
    }

    private static Texture2D Draw(int size, string name, Func<float, float, float> alpha)
    {
        var t = new Texture2D(size, size, TextureFormat.Rgba32) { Name = name };
        for (int py = 0; py < size; py++)
        {
            for (int px = 0; px < size; px++)
            {
                float x = (px + 0.5f) / size * 2 - 1, y = (py + 0.5f) / size * 2 - 1;
                t.SetPixel(px, py, new Color(1, 1, 1, Math.Clamp(alpha(x, y), 0f, 1f)));
            }
        }
        t.Apply();
        return t;
    }

    // A band of half-width w around radius r0, with a one-pixel-ish soft edge.
    private static float Ring(float r, float r0, float w) => Math.Clamp((w - MathF.Abs(r - r0)) / 0.015f, 0f, 1f);

    // An arrowhead along u from u0 (base, half-width w) to u1 (tip).
    private static float Triangle(float u, float v, float u0, float u1, float w)
    {
        if (u < u0 || u > u1) return 0f;
        float half = w * (u1 - u) / (u1 - u0);
        return Math.Clamp((half - MathF.Abs(v)) / 0.015f, 0f, 1f);
    }

    private static float Wrap(float a)
    {
        while (a < 0) a += MathF.Tau;
        while (a >= MathF.Tau) a -= MathF.Tau;
        return a;
    }
}
