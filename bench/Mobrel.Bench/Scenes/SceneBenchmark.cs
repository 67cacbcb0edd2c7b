using System.Diagnostics;
using Mobrel.Desktop.App;
using Mobrel.Desktop.Cli;
using Mobrel.Engine.Core;

namespace Mobrel.Bench.Scenes;

/// <summary>
/// The app's real scenes, opened as the host opens them, measured in steady state: milliseconds and bytes allocated
/// on the main thread per frame, and where a model loads, the worst frame of the load against the steady frame.
/// Headless here: the frames step the engine without drawing.
/// </summary>
public static class SceneBenchmark
{
    private const float Frame = 1f / 60f;

    private sealed record Case(string Name, string[] Messages, Func<GameEngine, bool> Ready, bool Loads);

    public static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 600;
        var cases = new[]
        {
            new Case("catalogue", [], e => e.Scenes.ActiveScene.Name == "Home", false),
            new Case("VrMode", ["SceneChanger.Changescene VrMode", "ContentController.startFunction {\"ARKey\":\"butterflylifecycle8\",\"language\":\"en\"}"],
                e => e.Find("ContentController")?.Transform.ChildCount > 0, true),
            new Case("VrMode-again", ["SceneChanger.Changescene VrMode", "ContentController.startFunction {\"ARKey\":\"butterflylifecycle8\",\"language\":\"en\"}"],
                e => e.Find("ContentController")?.Transform.ChildCount > 0, true),
            new Case("ARSurface", ["SceneChanger.Changescene ARSurface"], e => e.Scenes.ActiveScene.Name == "ARSurface", false),
            new Case("WordSearchGame", ["SceneChanger.Changescene WordSearchGame"], e => e.Scenes.ActiveScene.Name == "WordSearchGame", false),
            new Case("SlidingPuzzle", ["SceneChanger.Changescene SlidingPuzzle", "GameManager.ARKeyFromHost butterflylifecycle8"],
                e => e.Scenes.ActiveScene.Name == "SlidingPuzzle", false),
        };
        foreach (var c in cases)
        {
            var result = Measure(c, frames).GetAwaiter().GetResult();
            Console.WriteLine(result);
        }
        return 0;
    }

    private static async Task<string> Measure(Case c, int frames)
    {
        var options = new DesktopOptions { Headless = true, DataDirectory = Path.Combine(Path.GetTempPath(), "mobrel-bench-" + Environment.ProcessId) };
        var run = await AppRun.StartAsync(options, TextWriter.Null, TextWriter.Null);
        if (run is null) return $"scene {c.Name} could not start";
        await using (run)
        {
            var e = run.Engine;
            void Step()
            {
                e.Step(Frame);
                run.AfterFrame();
            }
            for (int i = 0; i < 600 && e.Scenes.ActiveScene.Name != "Home"; i++) Step();
            double worst = 0;
            foreach (var message in c.Messages)
            {
                var dot = message.IndexOf('.');
                var space = message.IndexOf(' ');
                e.Host.Post(message[..dot], message[(dot + 1)..space], message[(space + 1)..]);
                for (int i = 0; i < 30; i++) Step();
            }
            var sw = new Stopwatch();
            for (int i = 0; i < 1200 && !c.Ready(e); i++)
            {
                sw.Restart();
                Step();
                worst = Math.Max(worst, sw.Elapsed.TotalMilliseconds);
                Thread.Sleep(1);
            }
            for (int i = 0; i < 120; i++) Step();
            using var types = Environment.GetEnvironmentVariable("MOBREL_BENCH_ALLOC_TYPES") is null ? null : new AllocationTypes();
            if (types is not null) types.On = true;
            long bytes0 = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            for (int i = 0; i < frames; i++) Step();
            sw.Stop();
            double bytes = (GC.GetAllocatedBytesForCurrentThread() - bytes0) / (double)frames;
            double ms = sw.Elapsed.TotalMilliseconds / frames;
            if (types is not null) Console.WriteLine($"{c.Name} allocation samples by type:\n{types.Top(15)}");
            var load = c.Loads ? $" worst-load {worst / Math.Max(ms, 1e-3):F1}" : "";
            return $"scene {c.Name} ms {ms:F3} alloc {bytes:F0}{load} (active {e.Scenes.ActiveScene.Name})";
        }
    }
}
