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

    private static SceneObject? surfaceSet;
    private static SceneObject? plainSet;

    public static int Run(string[] args)
    {
        Console.WriteLine($"== Materials: {Balls} balls with every surface feature, against the same with plain lit materials");
        if (DisplayCheck.MissingDisplayReason() is { } reason)
        {
            Console.WriteLine("skipped: " + reason);
            return 0;
        }
        using var window = RaylibWindow.Open(new WindowOptions { Width = 540, Height = 960, TargetFps = 0, Resizable = false, Audio = false });
        var engine = new GameEngine(new EngineOptions { RandomSeed = 1 });
        engine.Scenes.Catalog.Register("Bench", Build);
        engine.Scenes.LoadScene("Bench");
        using var host = new RaylibHost(engine, window, audio: false);
        void Show(bool surface)
        {
            surfaceSet!.SetActive(surface);
            plainSet!.SetActive(!surface);
            for (int i = 0; i < 30; i++) host.Frame(1f / 60f);
        }
        // Past the start-up warm-up and the window's first clean-up, then each set once before measuring.
        for (int i = 0; i < 150; i++) host.Frame(1f / 60f);
        Show(true);
        Show(false);
        var surfaceMs = new List<double>();
        var plainMs = new List<double>();
        long surfaceBytes = 0, plainBytes = 0, frames = 0;
        for (int round = 0; round < Rounds; round++)
        {
            Show(true);
            var (ms, bytes) = SkinningBenchmark.Block(host);
            surfaceMs.Add(ms);
            surfaceBytes += bytes;
            Show(false);
            (ms, bytes) = SkinningBenchmark.Block(host);
            plainMs.Add(ms);
            plainBytes += bytes;
            frames += 120;
        }
        double s = Stats.Median(surfaceMs), p = Stats.Median(plainMs);
        Console.WriteLine($"surface materials:     {s,7:0.000} ms a frame");
        Console.WriteLine($"plain lit materials:   {p,7:0.000} ms a frame");
        Console.WriteLine($"ratio surface / plain: {s / p:0.000}");
        Console.WriteLine($"alloc with surface materials: {surfaceBytes / (double)frames:0.0} B a frame (goal 0); plain: {plainBytes / (double)frames:0.0} B a frame");
        return 0;
    }

    private static void Build(SceneContext ctx)
    {
        var camera = ctx.Create("Camera");
        camera.Tag = "MainCamera";
        camera.Transform.Position = new Vector3(0, 3, -8);
        camera.Transform.LookAt(new Vector3(0, 0.5f, 1));
        camera.AddComponent<Camera>().BackgroundColor = new EngineColor(0.2f, 0.25f, 0.35f);
        var picture = Picture(256, (x, y) => ((x / 32 + y / 32) & 1) == 0 ? new EngineColor(0.9f, 0.6f, 0.2f, 1f) : new EngineColor(0.3f, 0.5f, 0.9f, 0.3f));
        var flat = Picture(128, (_, _) => new EngineColor(0.5f, 0.5f, 1f));
        var grey = Picture(128, (x, _) => new EngineColor(x / 128f, 0.6f, 0.8f));
        var surface = new Material("surface") { MainTexture = picture, AlphaCutoff = 0.5f, Emission = new Vector3(0.3f), Metallic = 0.7f, Roughness = 0.3f };
        surface.SetTexture(Material.NormalMapProperty, flat);
        surface.SetTexture(Material.OcclusionProperty, grey);
        surface.SetTexture(Material.MetallicRoughnessProperty, grey);
        surface.SetTexture(Material.EmissionProperty, grey);
        surface.SetMapping(Material.EmissionProperty, new TextureMapping(1, new Vector2(0.1f, 0.2f), 0.5f, new Vector2(2f, 2f)));
        var plain = new Material("plain") { MainTexture = picture };
        var mesh = Ball();
        surfaceSet = ctx.Create("Surface");
        plainSet = ctx.Create("Plain");
        for (int i = 0; i < Balls; i++)
        {
            var at = new Vector3(i % 8 * 0.9f - 3.15f, i / 8 * 0.45f, i / 8 * 0.9f);
            Place(ctx, surfaceSet.Transform, at, mesh, surface);
            Place(ctx, plainSet.Transform, at, mesh, plain);
        }
        surfaceSet.SetActive(false);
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
        mesh.Tangents = mesh.Normals.Select(n => new Vector4(Vector3.Normalize(Vector3.Cross(Vector3.UnitY, n) + new Vector3(1e-3f, 0, 0)), 1f)).ToArray();
        return mesh;
    }
}
