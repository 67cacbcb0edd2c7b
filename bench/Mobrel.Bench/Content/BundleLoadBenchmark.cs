/*
 * Builds a synthetic animated model in memory, packs it into a bundle, and times turning those
 * bytes into an instantiated object against parsing and decoding the bare GLB. Run drives it:
 * MakeBundle supplies both byte arrays, LoadOnce and Reference are warmed up and then timed, and
 * Cycles repeats loading and destruction to compare the managed heap. LoadOnce adds its step times
 * to a shared array, which has to be cleared after the warm-up and read before Cycles calls it
 * again. BundleGpuBenchmark reuses MakeBundle and LoadOnce, so a change to either shifts its
 * figures too.
 */
using System.Diagnostics;
using System.Numerics;
using Mobrel.ContentKit.Bundles;
using Mobrel.ContentKit.Gltf;
using Mobrel.Engine.Animation;
using Mobrel.Engine.Content;
using Mobrel.Engine.Core;
using Mobrel.Engine.Imaging;
using Mobrel.Engine.Rendering;
using SharpGLTF.Schema2;
using Mesh = Mobrel.Engine.Rendering.Mesh;
using Material = Mobrel.Engine.Rendering.Material;

namespace Mobrel.Bench.Content;

/// <summary>
/// Loads a content bundle of about 2 MB (eight meshes, four textures, five clips) from bytes to a live object, the
/// way a download does: read the bundle, load its model, instantiate it, unload the bundle keeping the copy. The
/// reference, measured in the same run, is the library work every loader of that GLB must do anyway: parsing it
/// with SharpGLTF and decoding its images. Then memory after 200 load-and-unload cycles against after 10.
/// Usage: dotnet run -c Release --project bench/Mobrel.Bench -- bundle-load
/// </summary>
public static class BundleLoadBenchmark
{
    public static int Run(string[] args)
    {
        var engine = new GameEngine();
        var bundleBytes = MakeBundle(engine, out var glb);
        Console.WriteLine($"bundle: {bundleBytes.Length / 1024.0 / 1024.0:F2} MB ({glb.Length / 1024.0 / 1024.0:F2} MB of GLB)");

        const int runs = 20;
        for (int i = 0; i < 3; i++) LoadOnce(engine, bundleBytes);
        for (int i = 0; i < 3; i++) Reference(glb);

        // The warm-up loads have already added their times here; without the clear, dividing by
        // runs would spread 23 loads over 20.
        Array.Clear(phases);
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < runs; i++) LoadOnce(engine, bundleBytes);
        double ours = sw.Elapsed.TotalMilliseconds / runs;
        sw.Restart();
        for (int i = 0; i < runs; i++) Reference(glb);
        double reference = sw.Elapsed.TotalMilliseconds / runs;

        Console.WriteLine($"  bytes to live object   {ours:F2} ms");
        Console.WriteLine($"    of which: read bundle {phases[0] / runs:F2}, load model {phases[1] / runs:F2}, instantiate {phases[2] / runs:F2}, unload {phases[3] / runs:F2} ms");
        Console.WriteLine($"  reference (parse GLB + decode images) {reference:F2} ms");
        Console.WriteLine($"  ratio                  {ours / reference:F2}x");
        Console.WriteLine("  (against the window library's own model loader, with GPU upload: verb bundle-gpu under xvfb-run)");

        // The counts are cumulative: 0 gives the baseline, 10 more the first reading, and 190 more
        // bring the total to 200. Comparing 200 with 10 rather than with the baseline keeps
        // one-time caches filled by early loads out of the ratio.
        long before = Cycles(engine, bundleBytes, 0);
        long after10 = Cycles(engine, bundleBytes, 10);
        long after200 = Cycles(engine, bundleBytes, 190);
        Console.WriteLine($"memory before the cycles                 {before / 1024.0:F0} KiB (the benchmark's own model and bytes)");
        Console.WriteLine($"memory after 10 load-and-unload cycles   {after10 / 1024.0:F0} KiB");
        Console.WriteLine($"memory after 200 load-and-unload cycles  {after200 / 1024.0:F0} KiB");
        Console.WriteLine($"  ratio                  {(double)after200 / after10:F3} (goal: within 5 %)");
        return 0;
    }

    /// <summary>
    /// Summed milliseconds, not averages, in step order: read bundle, load model, instantiate,
    /// unload. Every LoadOnce call adds to them, whoever makes it.
    /// </summary>
    private static readonly double[] phases = new double[4];

    /// <summary>
    /// Does one full load and returns the live copy, which the caller must destroy. Adjacent steps
    /// share a timestamp, so the four phases cover the whole span without gaps. A bundle that can't
    /// be read or has no model throws, so a failed load can't pass as a fast one.
    /// </summary>
    internal static SceneObject LoadOnce(GameEngine engine, byte[] bytes)
    {
        long t0 = Stopwatch.GetTimestamp();
        var bundle = ContentBundle.LoadFromMemory(engine, bytes, out var error) ?? throw new InvalidOperationException(error);
        long t1 = Stopwatch.GetTimestamp();
        var template = bundle.LoadAsset<SceneObject>(bundle.GetAllAssetNames()[0]) ?? throw new InvalidOperationException("no model");
        long t2 = Stopwatch.GetTimestamp();
        var copy = engine.Instantiate(template);
        long t3 = Stopwatch.GetTimestamp();
        // False unloads the bundle but keeps what was made from it, as the returned copy is still
        // in use.
        bundle.Unload(false);
        long t4 = Stopwatch.GetTimestamp();
        phases[0] += Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds;
        phases[1] += Stopwatch.GetElapsedTime(t1, t2).TotalMilliseconds;
        phases[2] += Stopwatch.GetElapsedTime(t2, t3).TotalMilliseconds;
        phases[3] += Stopwatch.GetElapsedTime(t3, t4).TotalMilliseconds;
        return copy;
    }

    private static void Reference(byte[] glb)
    {
        var model = ModelRoot.ParseGLB(new ArraySegment<byte>(glb));
        foreach (var image in model.LogicalImages) ImageCodec.DecodeToTexture(image.Content.Content.ToArray(), out _);
        foreach (var mesh in model.LogicalMeshes)
            foreach (var p in mesh.Primitives)
            {
                // ToArray forces the positions and indices to be really read; the accessor alone
                // is only a view over the buffer.
                _ = p.GetVertexAccessor("POSITION").AsVector3Array().ToArray();
                _ = p.GetIndices().ToArray();
            }
    }

    private static long Cycles(GameEngine engine, byte[] bytes, int n)
    {
        for (int i = 0; i < n; i++)
        {
            var copy = LoadOnce(engine, bytes);
            engine.Destroy(copy);
            engine.Step(1f / 60f);
        }
        // One collection is not enough: an object with a finalizer survives until that has run,
        // and only a later collection frees it and whatever it held.
        for (int i = 0; i < 3; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
        return GC.GetTotalMemory(forceFullCollection: true);
    }

    /// <summary>
    /// The fixed seed and formulas give the same content on each call, so runs can be compared. The
    /// same GLB is returned separately and packed into the bundle, so both sides of a comparison
    /// load identical model data.
    /// </summary>
    internal static byte[] MakeBundle(GameEngine engine, out byte[] glb)
    {
        var rng = new Random(7);
        var root = engine.CreateTemplate("benchmodel");
        var textures = new Texture2D[4];
        for (int t = 0; t < textures.Length; t++)
        {
            // Noise does not compress: each picture adds its full size to the bundle.
            textures[t] = new Texture2D(320, 320) { Name = $"tex{t}" };
            rng.NextBytes(textures[t].Pixels);
            // Every fourth byte is alpha; the noise filled it too, so it is set back to opaque.
            for (int i = 3; i < textures[t].Pixels.Length; i += 4) textures[t].Pixels[i] = 255;
        }
        var clips = new List<AnimationClip>();
        for (int m = 0; m < 8; m++)
        {
            var part = engine.CreateTemplate($"part{m}", root.Transform);
            part.Transform.LocalPosition = new Vector3(m, 0, 0);
            var r = part.AddComponent<MeshRenderer>();
            r.Mesh = Grid(40, m);
            // Eight materials share four textures: parts 0 and 4 both use tex0.
            r.Materials = new[] { new Material($"mat{m}") { MainTexture = textures[m % textures.Length] } };
        }
        for (int c = 0; c < 5; c++)
        {
            var curves = new List<TransformCurve>();
            for (int m = 0; m < 8; m++)
            {
                // 61 keys at 30 per second span 0 to 2 seconds, both ends included.
                var times = Enumerable.Range(0, 61).Select(k => k / 30f).ToArray();
                var values = times.Select(t => new Vector4(m, MathF.Sin(t * (c + 1)), 0, 0)).ToArray();
                // The curve finds its target by name, so this must match the part names given
                // above. X stays at m, the part's own offset, so playing a clip moves it only in
                // Y.
                curves.Add(new TransformCurve($"part{m}", CurveProperty.Translation, times, values));
            }
            clips.Add(new AnimationClip($"step{c}", curves));
        }
        var controller = new AnimatorController("bench") { FrameRate = 30 };
        var layer = controller.AddLayer("Base Layer");
        for (int c = 0; c < 5; c++) layer.AddState(c.ToString(), clips[c]);
        glb = GltfExporter.WriteGlb(root, clips);
        return new BundleWriter().AddModel("benchmodel", glb, AnimatorControllerJson.Write(controller)).ToArray();
    }

    /// <summary>
    /// Makes a rippled sheet of n × n cells; the seed shifts the wave so that each mesh differs.
    /// With n = 40 that is 41 × 41 = 1,681 vertices and 3,200 triangles.
    /// </summary>
    private static Mesh Grid(int n, int seed)
    {
        var v = new List<Vector3>();
        var uv = new List<Vector2>();
        for (int y = 0; y <= n; y++)
            for (int x = 0; x <= n; x++)
            {
                v.Add(new Vector3(x / (float)n, MathF.Sin(x * 0.3f + seed) * 0.1f, y / (float)n));
                uv.Add(new Vector2(x / (float)n, y / (float)n));
            }
        var tris = new List<int>();
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                // A row holds n + 1 vertices, so i + n + 1 is the vertex one row further. For n =
                // 40, x = 0, y = 1: i = 41, and the cell's triangles are 41, 82, 42 and 42, 82,
                // 83.
                int i = y * (n + 1) + x;
                tris.AddRange(new[] { i, i + n + 1, i + 1, i + 1, i + n + 1, i + n + 2 });
            }
        var mesh = new Mesh { Name = $"grid{seed}", Vertices = v.ToArray(), Uv = uv.ToArray() };
        mesh.Triangles = tris.ToArray();
        // Normals are derived from vertices and triangles, so this comes after both are set.
        mesh.RecalculateNormals();
        return mesh;
    }
}
