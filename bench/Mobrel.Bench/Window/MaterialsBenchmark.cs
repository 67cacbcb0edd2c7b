/*
 * Measures what the full set of surface features costs by handing Build to
 * AlternatingSets.Measure, which opens the window, loads the scene and times the two sets in turn.
 * Build makes both sets from one ball mesh, one main picture and the same positions, so the
 * materials are what differs. The surface set is returned first, and Run relies on that order when
 * it prints First as surface and Second as plain.
 */
using System.Numerics;
using Mobrel.Engine.Core;
using Mobrel.Engine.Raylib.Windowing;
using Mobrel.Engine.Rendering;
using Mobrel.Engine.Scenes;
using EngineColor = Mobrel.Engine.Rendering.Color;

namespace Mobrel.Bench.Window;

/// <summary>
/// Frame time and bytes a frame of 40 balls whose materials use every surface feature (cut-out, glow, normal,
/// occlusion and metal-roughness maps, a moved picture on the second coordinate set), against the same balls with
/// plain lit materials of the same picture, in the same window. Blocks alternate between the two sets.
/// </summary>
internal static class MaterialsBenchmark
{
    private const int Balls = 40;
    private const int Rounds = 5;

    public static int Run(string[] args)
    {
        Console.WriteLine($"== Materials: {Balls} balls with every surface feature, against the same with plain lit materials");
        // Measure has already printed why it skipped when it gives null, so a machine without a
        // display still ends with exit code 0.
        if (AlternatingSets.Measure(Build, Rounds) is not { } r) return 0;
        Console.WriteLine($"surface materials:     {r.FirstMs,7:0.000} ms a frame");
        Console.WriteLine($"plain lit materials:   {r.SecondMs,7:0.000} ms a frame");
        Console.WriteLine($"ratio surface / plain: {r.FirstMs / r.SecondMs:0.000}");
        Console.WriteLine($"alloc with surface materials: {r.FirstBytesPerFrame:0.0} B a frame (goal 0); plain: {r.SecondBytesPerFrame:0.0} B a frame");
        return 0;
    }

    private static (SceneObject Surface, SceneObject Plain) Build(SceneContext ctx)
    {
        var camera = ctx.Create("Camera");
        camera.Tag = "MainCamera";
        camera.Transform.Position = new Vector3(0, 3, -8);
        camera.Transform.LookAt(new Vector3(0, 0.5f, 1));
        camera.AddComponent<Camera>().BackgroundColor = new EngineColor(0.2f, 0.25f, 0.35f);
        // Squares of 32 pixels, eight a side. Pixel (0, 0) sums to 0 and is orange with alpha 1,
        // while (32, 0) sums to 1 and is blue with alpha 0.3, which is below the surface
        // material's cut-off of 0.5.
        var picture = Picture(256, (x, y) => ((x / 32 + y / 32) & 1) == 0 ? new EngineColor(0.9f, 0.6f, 0.2f, 1f) : new EngineColor(0.3f, 0.5f, 0.9f, 0.3f));
        // In the usual encoding this colour is a normal pointing straight out, so the map is read
        // without bending the light.
        var flat = Picture(128, (_, _) => new EngineColor(0.5f, 0.5f, 1f));
        var grey = Picture(128, (x, _) => new EngineColor(x / 128f, 0.6f, 0.8f));
        var surface = new Material("surface") { MainTexture = picture, AlphaCutoff = 0.5f, Emission = new Vector3(0.3f), Metallic = 0.7f, Roughness = 0.3f };
        surface.SetTexture(Material.NormalMapProperty, flat);
        surface.SetTexture(Material.OcclusionProperty, grey);
        surface.SetTexture(Material.MetallicRoughnessProperty, grey);
        surface.SetTexture(Material.EmissionProperty, grey);
        // This mapping names coordinate set 1, so the mesh needs the Uv2 that Ball fills in.
        surface.SetMapping(Material.EmissionProperty, new TextureMapping(1, new Vector2(0.1f, 0.2f), 0.5f, new Vector2(2f, 2f)));
        var plain = new Material("plain") { MainTexture = picture };
        var mesh = Ball();
        var surfaceSet = ctx.Create("Surface");
        var plainSet = ctx.Create("Plain");
        for (int i = 0; i < Balls; i++)
        {
            // Eight balls a row in five rows, each row higher and further back: i = 0 gives
            // (-3.15, 0, 0) and i = 39 gives (3.15, 1.8, 3.6). The division i / 8 is of whole
            // numbers.
            var at = new Vector3(i % 8 * 0.9f - 3.15f, i / 8 * 0.45f, i / 8 * 0.9f);
            Place(ctx, surfaceSet.Transform, at, mesh, surface);
            Place(ctx, plainSet.Transform, at, mesh, plain);
        }
        // Only the plain set starts active; Measure switches both sets before each block.
        surfaceSet.SetActive(false);
        return (surfaceSet, plainSet);
    }

    private static void Place(SceneContext ctx, Transform parent, Vector3 at, Mesh mesh, Material material)
    {
        var o = ctx.Create("Ball", parent);
        o.Transform.LocalPosition = at;
        o.Transform.LocalScale = new Vector3(0.8f);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
    }

    private static Texture2D Picture(int size, Func<int, int, EngineColor> colour)
    {
        var t = new Texture2D(size, size);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++) t.SetPixel(x, y, colour(x, y));
        return t;
    }

    private static Mesh Ball()
    {
        var mesh = Primitives.Sphere();
        mesh.Uv2 = mesh.Uv;
        // The tangent runs round the Y axis, at right angles to the normal. At the poles the cross
        // product is zero, and the small X added keeps Normalize from dividing by zero: there the
        // tangent becomes (1, 0, 0).
        mesh.Tangents = mesh.Normals.Select(n => new Vector4(Vector3.Normalize(Vector3.Cross(Vector3.UnitY, n) + new Vector3(1e-3f, 0, 0)), 1f)).ToArray();
        return mesh;
    }
}
