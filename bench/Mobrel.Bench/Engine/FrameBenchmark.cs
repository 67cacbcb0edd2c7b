using System.Diagnostics;
using Mobrel.Engine.Core;

namespace Mobrel.Bench.Engine;

/// <summary>
/// Steps a scene of 1,000 objects with one behaviour each for 1,000 frames and reports time and bytes allocated
/// per frame. The reference is the same loop calling the behaviours' work directly, measured in the same run, so
/// the ratio shows what the engine's frame loop adds. Goal: no allocation per frame in steady state.
/// </summary>
public static class FrameBenchmark
{
    private sealed class Spinner : Behaviour
    {
        public float Angle;
        protected override void Update() => Angle = Work(Angle, Engine.Time.DeltaTime);
        public static float Work(float angle, float dt) => (angle + dt * 90f) % 360f;
    }

    public static int Run(string[] args)
    {
        int objects = 1000, frames = 1000;
        var engine = new GameEngine(new EngineOptions { RandomSeed = 1 });
        engine.Scenes.Catalog.Register("Bench", ctx =>
        {
            for (int i = 0; i < objects; i++) ctx.Create("o" + i).AddComponent<Spinner>();
        });
        engine.Scenes.LoadScene("Bench");
        engine.Run(10);

        // Warm-up, then measure the engine.
        engine.Run(100);
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        engine.Run(frames);
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;

        // Reference: the same per-object work in a plain loop.
        var angles = new float[objects];
        var swRef = Stopwatch.StartNew();
        for (int f = 0; f < frames; f++)
            for (int i = 0; i < objects; i++) angles[i] = Spinner.Work(angles[i], 1f / 60f);
        swRef.Stop();

        double msPerFrame = sw.Elapsed.TotalMilliseconds / frames;
        double refMsPerFrame = Math.Max(1e-6, swRef.Elapsed.TotalMilliseconds / frames);
        Console.WriteLine($"engine frame: {objects} objects, {frames} frames");
        Console.WriteLine($"  time per frame      {msPerFrame:F4} ms");
        Console.WriteLine($"  reference per frame {refMsPerFrame:F4} ms (plain loop, same work)");
        Console.WriteLine($"  ratio               {msPerFrame / refMsPerFrame:F1}x");
        Console.WriteLine($"  bytes per frame     {bytes / (double)frames:F1}");
        return 0;
    }
}
