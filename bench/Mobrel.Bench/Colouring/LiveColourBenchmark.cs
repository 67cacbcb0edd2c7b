using System.Diagnostics;
using System.Runtime.InteropServices;
using Mobrel.Bench.Window;
using Mobrel.Engine.Core;
using Mobrel.Engine.Raylib.Windowing;
using Mobrel.Engine.Rendering;
using Mobrel.Module.Colouring;
using Mobrel.Platform;
using Mobrel.Platform.Device;
using Mobrel.Platform.Scenarios;
using Mobrel.Platform.SessionFramework;

namespace Mobrel.Bench.Colouring;

/// <summary>
/// Live colouring in the window: the simulated room with the fish page on the table, the phone over it, a model with
/// its page box standing there and the real <see cref="LiveColouring"/>. Blocks of frames with live colouring on
/// (a live page every third frame) alternate with blocks with it off; a live update's main-thread cost is the frame
/// time of a frame that drew one less the median frame with it off, and its garbage is what the main thread
/// allocated over the frames with it on. The reference, in the same run: the same page taken on the CPU, as Play
/// takes it (the camera captured and read back, the page rectified in memory by the native rectifier).
/// </summary>
internal static class LiveColourBenchmark
{
    private const int FramesPerBlock = 90;
    private const int Rounds = 5;

    public static int Run(string[] args)
    {
        Console.WriteLine($"== live colouring: a {LiveColouring.PageSize} x {LiveColouring.PageSize} live page every {LiveColouring.FramesBetweenUpdates} frames, against frames without and against the CPU path");
        if (DisplayCheck.MissingDisplayReason() is { } reason)
        {
            Console.WriteLine("skipped: " + reason);
            return 0;
        }
        var data = Directory.CreateTempSubdirectory("mobrel-live-bench-");
        try
        {
            using var window = RaylibWindow.Open(new WindowOptions { TargetFps = 0, Resizable = false, Audio = false });
            var engine = new GameEngine(new EngineOptions { DataDirectory = data.FullName, RandomSeed = 1 });
            DevicePlatform.Attach(engine, new DeviceSettings { KeyboardControl = false, ShowHud = false });
            using var host = new RaylibHost(engine, window, audio: false);
            ARColorMapping? mapping = null;
            LiveColouring? live = null;
            ArTrackedImageManager? images = null;
            engine.Scenes.Catalog.Register("Live Bench", ctx =>
            {
                ctx.Create("AR Session").AddComponent<ArSession>();
                var rigObject = ctx.Create("AR Camera Rig");
                var cameraObject = ctx.Create("AR Camera", rigObject.Transform);
                cameraObject.Tag = "MainCamera";
                var rig = rigObject.AddComponent<ArCameraRig>();
                rig.Camera = cameraObject.AddComponent<Camera>();
                images = rigObject.AddComponent<ArTrackedImageManager>();
                ctx.Create("MobrelManager").AddComponent<MobrelManager>().transparentMat = new Material("transparent") { Transparent = true };
                mapping = ctx.Create("ARColorMapping").AddComponent<ARColorMapping>();
                mapping.imageManager = images;
                live = mapping.SceneObject.AddComponent<LiveColouring>();
                live.mapping = mapping;
            });
            engine.Scenes.LoadScene("Live Bench");
            host.Frame(1f / 60f);
            // The phone over the fish page until the tracker has it.
            ScenarioRunner.Run(engine, "0 look -0.27 1.15 0.15 at -0.27 0.74 0.6\n200 end\n", 1f / 60f);
            for (int i = 0; i < 30; i++) host.Frame(1f / 60f);
            var page = images!.Trackables.FirstOrDefault(t => t.ReferenceImage.Name == "fishpage" && t.TrackingState == TrackingState.Tracking);
            if (page is null)
            {
                Console.WriteLine("The fish page was not found on the table; nothing measured.");
                return 1;
            }
            var model = engine.CreateObject("fishpage");
            model.Transform.SetPositionAndRotation(page.Transform.Position, page.Transform.Rotation);
            var part = engine.CreateObject("FishModel", model.Transform);
            part.Tag = ARColorMapping.ColoringTag;
            var paint = part.AddComponent<MeshRenderer>();
            paint.Mesh = Primitives.Box();
            paint.Material = new Material("paint") { MainTexture = new Texture2D(4, 4) };
            part.Transform.LocalScale = new System.Numerics.Vector3(0.1f, 0.05f, 0.1f);
            mapping!.arContents = model;
            mapping.cube = mapping.CreateCubeForARTarget(model, page.Size.X, page.Size.Y);
            mapping.CurrentPage = "fishpage";
            var pages = window.Renderer.LivePages;

            // Warm up both ways.
            for (int i = 0; i < 120; i++)
            {
                live!.Enabled = i % 60 < 30;
                host.Frame(1f / 60f);
            }
            if (live!.Updates == 0)
            {
                Console.WriteLine("No live page was worn while warming up; nothing measured.");
                return 1;
            }

            var off = new List<double>();
            var inside = new List<double>();
            var offCpu = new List<double>();
            var updateCpu = new List<double>();
            var withUpdate = new List<double>();
            var withoutUpdate = new List<double>();
            long bytes = 0, offBytes = 0, ownBytes = 0;
            int updates = 0;
            var cpu = new List<double>();
            var camera = engine.FindMainCamera<Camera>()!;
            var corners = new float[8];
            var manager = MobrelManager.Instance(engine)!;
            var capture = engine.GetService<ICaptureService>();
            var pageBytes = new byte[LiveColouring.PageSize * LiveColouring.PageSize * 3];
            for (int round = 0; round < Rounds; round++)
            {
                live.Enabled = false;
                long offBefore = GC.GetAllocatedBytesForCurrentThread();
                for (int i = 0; i < FramesPerBlock; i++)
                {
                    off.Add(Timed(host));
                    offCpu.Add(LastFrameCpuMs);
                }
                offBytes += GC.GetAllocatedBytesForCurrentThread() - offBefore;
                live.Enabled = true;
                for (int i = 0; i < 6; i++) host.Frame(1f / 60f);
                long before = GC.GetAllocatedBytesForCurrentThread();
                long ownBefore = live.UpdateBytes + pages.ServeBytes;
                int drawnBefore = pages.Drawn;
                for (int i = 0; i < FramesPerBlock; i++)
                {
                    int drawn = pages.Drawn;
                    long serve = pages.ServeTicks;
                    long own = LiveUpdateTicks(live, host, out double ms);
                    bool updated = pages.Drawn > drawn;
                    (updated ? withUpdate : withoutUpdate).Add(ms);
                    if (updated)
                    {
                        inside.Add((own + pages.ServeTicks - serve) * 1000.0 / Stopwatch.Frequency);
                        updateCpu.Add(LastFrameCpuMs);
                    }
                }
                bytes += GC.GetAllocatedBytesForCurrentThread() - before;
                ownBytes += live.UpdateBytes + pages.ServeBytes - ownBefore;
                updates += pages.Drawn - drawnBefore;
                // The CPU path of the same page: the camera captured and read back, then rectified in memory.
                live.Enabled = false;
                for (int i = 0; i < 10; i++)
                {
                    manager.TryMarkerImageVertex(mapping.cube!, corners);
                    var sw = Stopwatch.StartNew();
                    var shot = capture.CaptureCamera(camera, engine.Screen.Width, engine.Screen.Height);
                    ColorMapNative.RectifyPixels(shot.Pixels, shot.Width, shot.Height, corners, pageBytes, LiveColouring.PageSize, LiveColouring.PageSize, 1, out _);
                    cpu.Add(sw.Elapsed.TotalMilliseconds);
                }
            }
            double baseMs = Stats.Median(off), updateMs = Stats.Median(withUpdate), betweenMs = Stats.Median(withoutUpdate);
            double frameCost = Math.Max(0, updateMs - baseMs);
            double cost = Math.Max(0, Stats.Median(updateCpu) - Stats.Median(offCpu));
            double cpuMs = Stats.Median(cpu);
            Console.WriteLine($"frame without live colouring:            {baseMs,8:0.000} ms");
            Console.WriteLine($"frame that drew a live page:             {updateMs,8:0.000} ms   (frames between updates: {betweenMs:0.000} ms; the difference, the GPU's work included: {frameCost:0.000} ms)");
            Console.WriteLine($"a live update's main-thread cost:        {cost,8:0.000} ms   (the main thread's processor time in a frame that drew one, less a frame without; goal: at most 1 ms)");
            Console.WriteLine($"   wall time inside the update and its drawing: {Stats.Median(inside):0.000} ms (waits for the software GPU to finish the room included)");
            // Garbage of the frames with it on, less what as many frames with it off made (the room's own, if any).
            double garbage = updates > 0 ? Math.Max(0, bytes - offBytes) / (double)updates : double.NaN;
            Console.WriteLine($"main-thread garbage a live update:       {ownBytes / (double)Math.Max(1, updates),8:0} B    (inside the update and its drawing, over {updates} updates; goal: 0)");
            Console.WriteLine($"   whole frames with it on less as many without, an update: {garbage:0} B (frames without it make {offBytes / (double)(Rounds * FramesPerBlock):0} B a frame of their own)");
            Console.WriteLine($"the same page on the CPU (capture + rectify, 1 thread): {cpuMs:0.000} ms");
            Console.WriteLine($"ratio live update's main-thread cost / CPU path: {cost / cpuMs:0.00}; / 1 ms budget: {cost:0.00}");
            Console.WriteLine($"(medians over {Rounds} alternating rounds of {FramesPerBlock} frames; {Environment.ProcessorCount} cores)");
            return 0;
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }

    // One frame; returns the ticks spent in the live colouring's own update, and the frame's time in ms.
    private static long LiveUpdateTicks(LiveColouring live, RaylibHost host, out double ms)
    {
        long before = live.UpdateTicks;
        ms = Timed(host);
        return live.UpdateTicks - before;
    }

    private static double Timed(RaylibHost host)
    {
        var sw = Stopwatch.StartNew();
        long cpu = ThreadCpuNs();
        host.Frame(1f / 60f);
        LastFrameCpuMs = (ThreadCpuNs() - cpu) / 1e6;
        return sw.Elapsed.TotalMilliseconds;
    }

    /// <summary>The main thread's own processor time in the last timed frame (not its waits for the GPU's work).</summary>
    private static double LastFrameCpuMs;

    [StructLayout(LayoutKind.Sequential)]
    private struct Timespec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out Timespec time);

    private const int ThreadCpuClock = 3;

    private static long ThreadCpuNs() => OperatingSystem.IsLinux() && ClockGetTime(ThreadCpuClock, out var t) == 0 ? t.Seconds * 1_000_000_000L + t.Nanoseconds : 0;
}
