using System.Diagnostics;
using System.Numerics;
using Mobrel.Desktop.App;
using Mobrel.Desktop.Cli;
using Mobrel.Engine.Core;
using Mobrel.Engine.Raylib.Windowing;
using Mobrel.Platform.Paint;
using RL = Raylib_cs.Raylib;

namespace Mobrel.Bench.Scenes;

/// <summary>
/// The app's real scenes, opened as the host opens them, measured in steady state. One line a scene:
/// <c>scene NAME ratio R alloc B worst-load W</c> — R: milliseconds a frame over a bare frame of the same window in
/// the same run (headless: plain milliseconds, no ratio); B: bytes allocated on the main thread a frame; W: the
/// worst frame while the scene's model loads, over its steady frame. Usage: <c>-- scenes [window] [FRAMES] [NAME...]</c>;
/// the window form needs a display (xvfb-run -a -s "-screen 0 1280x1024x24" ...).
/// </summary>
public static class SceneBenchmark
{
    private const float Frame = 1f / 60f;
    private const string Butterfly = "{\"ARKey\":\"butterflylifecycle8\",\"language\":\"en\"}";
    private const string Caterpillar = "{\"ARKey\":\"caterpillar\",\"language\":\"en\"}";

    private sealed record Case(string Name, string[] Messages, Func<AppRun, bool> Ready, bool Loads, Action<AppRun, int>? Activity = null);

    public static int Run(string[] args)
    {
        bool window = args.Contains("window");
        int frames = args.Select(a => int.TryParse(a, out var n) ? n : 0).FirstOrDefault(n => n > 0, 600);
        var cases = new[]
        {
            new Case("catalogue", [], r => r.Engine.Scenes.ActiveScene.Name == "Home", false),
            new Case("VrMode", ["SceneChanger.Changescene VrMode", "ContentController.startFunction " + Butterfly],
                r => r.Engine.Find("ContentController")?.Transform.ChildCount > 0, true),
            // The first skinned and morphing model of the run: its arrival must be as smooth as any other's.
            new Case("VrMode-skinned", ["SceneChanger.Changescene VrMode", "ContentController.startFunction " + Caterpillar],
                r => r.Engine.Find("ContentController")?.Transform.ChildCount > 0, true),
            new Case("ARSurface-turning", ["SceneChanger.Changescene ARSurface"], r => r.Engine.Scenes.ActiveScene.Name == "ARSurface", false,
                (r, f) => r.Device.Rig.Set(r.Device.Rig.Position, r.Device.Rig.Yaw + 0.5f, r.Device.Rig.Pitch)),
            new Case("3-GroundPlane", ["SceneChanger.Changescene 3-GroundPlane", "ProductPlacement.SpawnModel redapple_en"],
                r => r.Engine.FindObjectOfType<Mobrel.Module.Placement.Ground.ProductPlacement>()?.isModelLoaded == true, true),
            new Case("paint-idle", ["SceneChanger.Changescene ARSurface"], r => OpenPaint(r), false),
            new Case("paint-painting", ["SceneChanger.Changescene ARSurface"], r => OpenPaint(r), false, Paint),
            new Case("WordSearchGame", ["SceneChanger.Changescene WordSearchGame"], r => r.Engine.Scenes.ActiveScene.Name == "WordSearchGame", false),
        };
        if (window && DisplayCheck.MissingDisplayReason() is { } reason)
        {
            Console.WriteLine("skipped: " + reason);
            return 0;
        }
        // Naming scenes on the command line measures only those.
        var named = cases.Where(c => args.Contains(c.Name)).ToArray();
        foreach (var c in named.Length > 0 ? named : cases) Console.WriteLine(Measure(c, frames, window).GetAwaiter().GetResult());
        return 0;
    }

    private static bool OpenPaint(AppRun r)
    {
        if (r.Engine.Scenes.ActiveScene.Name != "ARSurface" || r.Device.Pages.Count == 0) return false;
        if (!r.Device.Paint.IsOpen) r.Device.Paint.Open(r.Device.Pages[0]);
        return true;
    }

    // A stroke a frame across the page, as a child's crayon moves: the page's pixels and their upload.
    private static void Paint(AppRun r, int frame)
    {
        var page = r.Device.Pages[0];
        float t = frame % 120 / 120f;
        var from = new Vector2(0.2f + 0.6f * t, 0.3f + 0.4f * MathF.Sin(frame * 0.05f) * 0.5f + 0.2f);
        var to = from + new Vector2(0.005f, 0.004f);
        PagePainter.Stroke(page, from, to, Mobrel.Engine.Rendering.Color.Red, 0.02f);
    }

    private static async Task<string> Measure(Case c, int frames, bool window)
    {
        var options = new DesktopOptions { Headless = !window, DataDirectory = Path.Combine(Path.GetTempPath(), "mobrel-bench-" + Environment.ProcessId) };
        var run = await AppRun.StartAsync(options, TextWriter.Null, TextWriter.Null);
        if (run is null) return $"scene {c.Name} could not start";
        RaylibWindow? win = null;
        RaylibHost? host = null;
        try
        {
            if (window)
            {
                win = RaylibWindow.Open(new WindowOptions { Width = 540, Height = 960, Title = "Mobrel bench", TargetFps = 0, Audio = false });
                host = new RaylibHost(run.Engine, win, audio: false);
            }
            var e = run.Engine;
            void Step()
            {
                if (host is not null) host.Frame(Frame);
                else e.Step(Frame);
                run.AfterFrame();
            }
            for (int i = 0; i < 600 && e.Scenes.ActiveScene.Name != "Home"; i++) Step();
            for (int i = 0; i < 60; i++) Step();
            for (int m = 0; m < c.Messages.Length; m++)
            {
                var message = c.Messages[m];
                var dot = message.IndexOf('.');
                var space = message.IndexOf(' ');
                e.Host.Post(message[..dot], message[(dot + 1)..space], message[(space + 1)..]);
                // The message that starts a download is measured from its own frame on: the download's start is
                // part of the model's arrival.
                if (c.Loads && m == c.Messages.Length - 1) break;
                for (int i = 0; i < 30; i++) Step();
            }
            var sw = new Stopwatch();
            double worst = 0;
            // The loading frames, and the settling frames after the model is in: its first draws upload it.
            int readyAt = -1;
            double drawMs = 0;
            // MOBREL_BENCH_SLOW=1 names the slow frames of the load and how much of each was drawing.
            bool showSlow = Environment.GetEnvironmentVariable("MOBREL_BENCH_SLOW") is not null;
            var drawing = e.Draw;
            if (showSlow && drawing is not null)
            {
                var drawWatch = new Stopwatch();
                e.Draw = eng => { drawWatch.Restart(); drawing(eng); drawMs = drawWatch.Elapsed.TotalMilliseconds; };
            }
            for (int i = 0; i < 1200 && (readyAt < 0 || i < readyAt + 120); i++)
            {
                if (readyAt < 0 && c.Ready(run)) readyAt = i;
                int gcBefore = GC.CollectionCount(0), gen1Before = GC.CollectionCount(1), gen2Before = GC.CollectionCount(2);
                sw.Restart();
                Step();
                double took = sw.Elapsed.TotalMilliseconds;
                worst = Math.Max(worst, took);
                int collections = GC.CollectionCount(0) - gcBefore, gen1 = GC.CollectionCount(1) - gen1Before, gen2 = GC.CollectionCount(2) - gen2Before;
                if (showSlow && (took > 8 || Environment.GetEnvironmentVariable("MOBREL_BENCH_ALL") is not null))
                    Console.WriteLine($"  {c.Name} frame {i} (ready after frame {readyAt}) {took:F1} ms, drawing {drawMs:F1} ms{(collections > 0 ? $", {collections} collection(s), {gen1} of gen 1+, {gen2} of gen 2" : "")}");
                Thread.Sleep(1);
            }

            if (drawing is not null) e.Draw = drawing;

            using var types = Environment.GetEnvironmentVariable("MOBREL_BENCH_ALLOC_TYPES") is null ? null : new AllocationTypes();
            // Blocks of app frames and bare frames in turn, so drift hits both alike.
            const int blocks = 5;
            int perBlock = Math.Max(1, frames / blocks);
            double appMs = 0, bareMs = 0, steadyWorst = 0;
            long bytes = 0;
            int frame = 0;
            // Steady state of the activity too: its first frames (the first stroke's upload room) are not counted.
            for (int i = 0; i < 60 && c.Activity is not null; i++)
            {
                c.Activity(run, frame++);
                Step();
            }
            for (int b = 0; b < blocks; b++)
            {
                if (types is not null) types.On = true;
                long bytes0 = GC.GetAllocatedBytesForCurrentThread();
                sw.Restart();
                long last = Stopwatch.GetTimestamp();
                for (int i = 0; i < perBlock; i++)
                {
                    c.Activity?.Invoke(run, frame++);
                    Step();
                    long now = Stopwatch.GetTimestamp();
                    steadyWorst = Math.Max(steadyWorst, Stopwatch.GetElapsedTime(last, now).TotalMilliseconds);
                    last = now;
                }
                appMs += sw.Elapsed.TotalMilliseconds;
                bytes += GC.GetAllocatedBytesForCurrentThread() - bytes0;
                if (types is not null) types.On = false;
                if (win is null) continue;
                sw.Restart();
                for (int i = 0; i < perBlock; i++)
                {
                    RL.BeginDrawing();
                    RL.ClearBackground(Raylib_cs.Color.Black);
                    RL.EndDrawing();
                }
                bareMs += sw.Elapsed.TotalMilliseconds;
            }
            int counted = blocks * perBlock;
            double ms = appMs / counted;
            if (types is not null) Console.WriteLine($"{c.Name} allocation samples by type:\n{types.Top(15)}");
            // The steady frames' own worst says how much of the load's worst this machine's noise could be.
            var load = c.Loads ? $" worst-load {worst / Math.Max(ms, 1e-3):F1} (steady worst {steadyWorst / Math.Max(ms, 1e-3):F1})" : "";
            var ratio = win is null ? $"ms {ms:F3}" : $"ratio {ms / Math.Max(bareMs / counted, 1e-3):F2} (ms {ms:F2} vs bare {bareMs / counted:F2})";
            return $"scene {c.Name} {ratio} alloc {bytes / (double)counted:F0}{load}";
        }
        finally
        {
            host?.Dispose();
            win?.Dispose();
            await run.DisposeAsync();
        }
    }
}
