using System.Diagnostics;
using Mobrel.Engine.Core;
using Mobrel.Engine.Raylib.Windowing;
using Mobrel.Engine.Rendering;
using RL = Raylib_cs.Raylib;

namespace Mobrel.Bench.Content;

/// <summary>
/// The bundle of <see cref="BundleLoadBenchmark"/> from bytes to meshes and textures on the GPU, against the window
/// library's own LoadModel of the same GLB (read from a file in memory-backed /dev/shm), in the same window.
/// Goal: at most 1.3 times the library's time. Needs a display: run under xvfb-run.
/// Usage: xvfb-run -a dotnet run -c Release --project bench/Mobrel.Bench -- bundle-gpu
/// </summary>
public static class BundleGpuBenchmark
{
    public static int Run(string[] args)
    {
        if (DisplayCheck.MissingDisplayReason() is { } reason)
        {
            Console.WriteLine("bundle-gpu skipped: " + reason);
            return 0;
        }
        var engine = new GameEngine();
        var bundle = BundleLoadBenchmark.MakeBundle(engine, out var glb);
        var glbPath = Path.Combine(Directory.Exists("/dev/shm") ? "/dev/shm" : Path.GetTempPath(), $"mobrel-bench-{Environment.ProcessId}.glb");
        File.WriteAllBytes(glbPath, glb);
        using var window = RaylibWindow.Open(new WindowOptions { Width = 320, Height = 240, TargetFps = 0, Audio = false, Resizable = false, Title = "bench" });
        try
        {
            const int runs = 20;
            for (int i = 0; i < 3; i++) { Ours(engine, window, bundle); Theirs(glbPath); }
            double ours = 0, theirs = 0;
            uploadMs = 0;
            for (int i = 0; i < runs; i++)
            {
                ours += Ours(engine, window, bundle);
                theirs += Theirs(glbPath);
            }
            double upload = uploadMs;
            ours /= runs;
            theirs /= runs;
            Console.WriteLine($"bundle to GPU: {bundle.Length / 1024.0 / 1024.0:F2} MB bundle, {glb.Length / 1024.0 / 1024.0:F2} MB GLB");
            Console.WriteLine($"  ours (bytes, bundle, template, copy, upload) {ours:F2} ms");
            Console.WriteLine($"    of which the GPU upload                     {upload / runs:F2} ms");
            Console.WriteLine($"  window library LoadModel of the GLB         {theirs:F2} ms");
            Console.WriteLine($"  ratio                                        {ours / theirs:F2}x (goal: at most 1.3x)");
        }
        finally
        {
            File.Delete(glbPath);
        }
        return 0;
    }

    private static double uploadMs;

    private static double Ours(GameEngine engine, RaylibWindow window, byte[] bundle)
    {
        long t0 = Stopwatch.GetTimestamp();
        var copy = BundleLoadBenchmark.LoadOnce(engine, bundle);
        long t1 = Stopwatch.GetTimestamp();
        var renderers = copy.GetComponentsInChildren<MeshRenderer>(true);
        foreach (var r in renderers)
        {
            window.Gpu.Mesh(r.Mesh);
            foreach (var m in r.Materials) window.Gpu.Texture(m?.MainTexture);
        }
        double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        uploadMs += Stopwatch.GetElapsedTime(t1).TotalMilliseconds;
        // Free the GPU copies outside the timing: textures by release, meshes once collected.
        foreach (var r in renderers)
            foreach (var m in r.Materials) m?.MainTexture?.Release();
        engine.Destroy(copy);
        engine.Step(1f / 60f);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        window.Gpu.Sweep();
        return ms;
    }

    private static double Theirs(string path)
    {
        long t0 = Stopwatch.GetTimestamp();
        var model = RL.LoadModel(path);
        double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        RL.UnloadModel(model);
        return ms;
    }
}
