using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Mobrel.Bench.Window;
using Mobrel.Engine.Core;
using Mobrel.Engine.Mathematics;
using Mobrel.Engine.Rendering;
using Mobrel.Module.Colouring;

namespace Mobrel.Bench.Colouring;

/// <summary>
/// The colouring capture: Play until the rectified page is on the model (a 1080 × 1920 capture rectified to
/// 1024 × 1024 in memory by the native rectifier, the texture made from its pixels; both files follow off the main
/// thread and are not counted), against OpenCV's pipeline in the same run (JPEG encode, write, read, decode, warp,
/// encode, write, read, decode: the files on the way, as the first way of doing it had them); and the native warp
/// alone against cv2.warpPerspective, both single-threaded.
/// </summary>
/// <remarks>
/// Needs Debian's OpenCV for Python: <c>apt-get install python3-opencv</c>; it is run with /usr/bin/python3 (a pyenv
/// python on PATH has no cv2), or the interpreter named by MOBREL_BENCH_PYTHON. Run:
/// <c>dotnet run -c Release --project bench/Mobrel.Bench -- colour-map [runs]</c>. Goals: pipeline ≤ 0.35 × OpenCV's,
/// warp alone ≤ 0.7 × cv2's (single-threaded both).
/// </remarks>
internal static class ColourMapBenchmark
{
    private const int Width = 1080;
    private const int Height = 1920;
    private const int Side = 1024;

    public static int Run(string[] args)
    {
        int runs = args.Length > 0 && int.TryParse(args[0], out var n) && n > 0 ? n : 30;
        Console.WriteLine($"== colour map: Play -> texture applied, {Width} x {Height} capture rectified to {Side} x {Side}, median of {runs}");
        var data = Directory.CreateTempSubdirectory("mobrel-colour-bench-");
        try
        {
            using var scene = new BenchScene(data.FullName);
            if (!ColorMapNativeAvailable())
            {
                Console.WriteLine("The native rectifier (libMobrelColorMap) is not beside the benchmark: build it (dotnet build runs CMake).");
                return 1;
            }
            var capture = scene.Capture;
            var rgb = Rgb(capture);
            var corners = scene.Corners;
            var raw = Path.Combine(data.FullName, "capture.rgb");
            File.WriteAllBytes(raw, rgb);
            // The quad in OpenCV's order: top-left, top-right, bottom-right, bottom-left.
            float[] quad = [corners[4], corners[5], corners[2], corners[3], corners[0], corners[1], corners[6], corners[7]];
            var dst = new byte[Side * Side * 3];

            // Rounds that alternate ours and OpenCV's, so that a busy machine slows both alike.
            const int Rounds = 3;
            var play = new List<double>();
            var warpSingle = new List<double>();
            var warpThreads = new List<double>();
            var cvPipeline = new List<double>();
            var cvWarpSingle = new List<double>();
            var cvWarp = new List<double>();
            string cvVersion = "", cvThreads = "";
            for (int round = 0; round < Rounds; round++)
            {
                for (int i = 0; i < runs + (round == 0 ? 3 : 0); i++)
                {
                    double ms = scene.PlayOnce();
                    if (round > 0 || i >= 3) play.Add(ms);
                }
                warpSingle.Add(Warp(rgb, corners, dst, 1, runs));
                warpThreads.Add(Warp(rgb, corners, dst, Environment.ProcessorCount, runs));
                var reference = RunOpenCv(raw, quad, runs, data.FullName);
                if (reference is null)
                {
                    Console.WriteLine($"ours, Play -> texture applied: {Stats.Median(play):0.00} ms; no OpenCV reference, no ratio.");
                    return 0;
                }
                var r = reference.Value;
                cvPipeline.Add(r.GetProperty("pipeline").GetDouble());
                cvWarpSingle.Add(r.GetProperty("warp_single").GetDouble());
                cvWarp.Add(r.GetProperty("warp").GetDouble());
                cvVersion = r.GetProperty("opencv").GetString() ?? "";
                cvThreads = r.GetProperty("threads").GetInt32().ToString(CultureInfo.InvariantCulture);
            }
            double ours = Stats.Median(play);
            Console.WriteLine($"ours, Play -> texture applied:          {ours,8:0.00} ms   (inside the Play call: {Stats.Median(scene.PlayCallMs.Skip(3)):0.00} ms; the rest is the next frame taking the rectified page; the files, written after, take {Stats.Median(scene.FilesMs.Skip(3)):0.00} ms off the main thread)");
            Breakdown(capture, corners, runs, data.FullName);
            double ws = Stats.Median(warpSingle), wt = Stats.Median(warpThreads);
            double cp = Stats.Median(cvPipeline), cs = Stats.Median(cvWarpSingle), ct = Stats.Median(cvWarp);
            Console.WriteLine($"ours, native warp alone, 1 thread:      {ws,8:0.00} ms   (threaded: {wt:0.00} ms)");
            Console.WriteLine($"OpenCV {cvVersion}, same pipeline ({cvThreads} threads): {cp,8:0.00} ms");
            Console.WriteLine($"OpenCV warpPerspective, 1 thread:       {cs,8:0.00} ms   (threaded: {ct:0.00} ms)");
            Console.WriteLine($"ratio pipeline ours / OpenCV: {ours / cp:0.00} (goal: at most 0.35)");
            Console.WriteLine($"ratio warp ours / cv2, single-threaded: {ws / cs:0.00} (goal: at most 0.7); threaded both: {wt / ct:0.00}");
            Console.WriteLine($"(medians over {Rounds} alternating rounds; load average now {LoadAverage()})");
            return 0;
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }

    private static bool ColorMapNativeAvailable() => ColorMapNative.Available;

    private static double Warp(byte[] rgb, float[] corners, byte[] dst, int threads, int runs)
    {
        var t = new List<double>();
        for (int i = 0; i < runs + 3; i++)
        {
            var sw = Stopwatch.StartNew();
            ColorMapNative.Warp(rgb, Width, Height, corners, dst, Side, Side, threads, out _);
            if (i >= 3) t.Add(sw.Elapsed.TotalMilliseconds);
        }
        return Stats.Median(t);
    }

    private static string LoadAverage()
    {
        try
        {
            return File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Split(' ')[0] + $" on {Environment.ProcessorCount} cores" : "unknown";
        }
        catch (IOException)
        {
            return "unknown";
        }
    }

    // Where the time of one Play goes: the native rectifier in memory (warp and white balance, on Play's threads) and the
    // texture made from its pixels; and, after it, the files' encoding and writing off the main thread.
    private static void Breakdown(Texture2D capture, float[] corners, int runs, string dir)
    {
        var path = Path.Combine(dir, "breakdown.jpg");
        var native = new List<double>();
        var texture = new List<double>();
        var files = new List<double>();
        var rgb = Rgb(capture);
        for (int i = 0; i < runs + 3; i++)
        {
            var page = new byte[Side * Side * 3];
            var sw = Stopwatch.StartNew();
            ColorMapNative.RectifyPixels(rgb, capture.Width, capture.Height, corners, page, Side, Side, MobrelManager.RectifyThreads, out _);
            double r = sw.Elapsed.TotalMilliseconds;
            sw.Restart();
            var t = new Texture2D(Side, Side, TextureFormat.Rgb24, page);
            double m = sw.Elapsed.TotalMilliseconds;
            sw.Restart();
            CaptureFiles.WriteAtomically(path, Mobrel.Engine.Imaging.ImageCodec.EncodeJpeg(capture, 75));
            CaptureFiles.WriteAtomically(path, Mobrel.Engine.Imaging.ImageCodec.EncodeJpeg(t, BenchScene.OutputQuality));
            double f = sw.Elapsed.TotalMilliseconds;
            if (i < 3) continue;
            native.Add(r);
            texture.Add(m);
            files.Add(f);
        }
        Console.WriteLine($"   of which: native rectifier in memory {Stats.Median(native):0.00} ms, texture {Stats.Median(texture):0.00} ms; afterwards off the main thread, both files {Stats.Median(files):0.00} ms");
    }

    private static byte[] Rgb(Texture2D t)
    {
        if (t.Format == TextureFormat.Rgb24) return t.Pixels;
        var rgb = new byte[t.Width * t.Height * 3];
        for (int i = 0, j = 0; i < rgb.Length; i += 3, j += 4)
        {
            rgb[i] = t.Pixels[j];
            rgb[i + 1] = t.Pixels[j + 1];
            rgb[i + 2] = t.Pixels[j + 2];
        }
        return rgb;
    }

    private static JsonElement? RunOpenCv(string raw, float[] quad, int runs, string scratch)
    {
        var script = Path.Combine(AppContext.BaseDirectory, "colour_map_opencv.py");
        var python = Environment.GetEnvironmentVariable("MOBREL_BENCH_PYTHON") ?? "/usr/bin/python3";
        var start = new ProcessStartInfo(python) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(script);
        start.ArgumentList.Add(raw);
        start.ArgumentList.Add(Width.ToString(CultureInfo.InvariantCulture));
        start.ArgumentList.Add(Height.ToString(CultureInfo.InvariantCulture));
        foreach (var v in quad) start.ArgumentList.Add(v.ToString("R", CultureInfo.InvariantCulture));
        start.ArgumentList.Add(Side.ToString(CultureInfo.InvariantCulture));
        start.ArgumentList.Add(runs.ToString(CultureInfo.InvariantCulture));
        start.ArgumentList.Add(scratch);
        start.ArgumentList.Add(BenchScene.OutputQuality.ToString(CultureInfo.InvariantCulture));
        try
        {
            using var p = Process.Start(start)!;
            var stdout = p.StandardOutput.ReadToEnd();
            var stderr = p.StandardError.ReadToEnd();
            p.WaitForExit();
            if (p.ExitCode != 0)
            {
                Console.WriteLine($"The OpenCV reference failed (exit {p.ExitCode}); install python3-opencv (apt-get install python3-opencv). {stderr.Trim()}");
                return null;
            }
            return JsonDocument.Parse(stdout.Trim().Split('\n')[^1]).RootElement.Clone();
        }
        catch (System.ComponentModel.Win32Exception)
        {
            Console.WriteLine($"No {python}: install python3 and python3-opencv for the reference.");
            return null;
        }
    }

    /// <summary>
    /// A headless colouring scene at phone resolution: the main camera over a page box lying on a table, a capture
    /// service that hands back a copy of one traced picture of that page (as a GPU read-back hands back its pixels),
    /// and the real <see cref="ARColorMapping"/> with its <see cref="MobrelManager"/>.
    /// </summary>
    private sealed class BenchScene : IDisposable
    {
        public const int OutputQuality = 85;

        private readonly GameEngine engine;
        private readonly ARColorMapping mapping;
        private readonly MeshRenderer paint;

        public BenchScene(string dataDir)
        {
            engine = new GameEngine(new EngineOptions { DataDirectory = dataDir });
            engine.Screen.Width = Width;
            engine.Screen.Height = Height;
            var cam = engine.CreateObject("Main Camera");
            cam.Tag = "MainCamera";
            var camera = cam.AddComponent<Camera>();
            // From the child's side of the page (its bottom edge, +Z): upright in the capture, as a child holds the phone.
            cam.Transform.Position = new Vector3(0.03f, 0.42f, 0.3f);
            cam.Transform.LookAt(Vector3.Zero, Vector3.UnitY);
            var manager = engine.CreateObject("MobrelManager").AddComponent<MobrelManager>();
            manager.transparentMat = new Material("transparent") { Transparent = true };
            mapping = engine.CreateObject("ARColorMapping").AddComponent<ARColorMapping>();
            var model = engine.CreateObject("fishpage");
            model.Transform.Rotation = MathUtil.Euler(0, 12, 0);
            var part = engine.CreateObject("FishModel", model.Transform);
            part.Tag = ARColorMapping.ColoringTag;
            paint = part.AddComponent<MeshRenderer>();
            paint.Mesh = Primitives.Box();
            paint.Material = new Material("paint") { MainTexture = new Texture2D(4, 4) };
            var box = mapping.CreateCubeForARTarget(model, 0.21f, 0.297f);
            mapping.arContents = model;
            mapping.cube = box;
            engine.Step(1f / 60f);
            Corners = manager.CalculateMarkerImageVertex(box);
            Capture = Trace(camera, box);
            engine.SetService<ICaptureService>(new CopyCapture(Capture));
        }

        public Texture2D Capture { get; }

        /// <summary>The part of each Play spent inside the call (the capture, the rectifier's start).</summary>
        public List<double> PlayCallMs { get; } = new();

        /// <summary>How long the files of each Play took to be written after it, off the main thread.</summary>
        public List<double> FilesMs { get; } = new();

        public float[] Corners { get; }

        /// <summary>One Play, stepping frames as fast as they go until the texture is on the model; milliseconds.</summary>
        public double PlayOnce()
        {
            var before = paint.Material!.MainTexture;
            var sw = Stopwatch.StartNew();
            mapping.Play();
            PlayCallMs.Add(sw.Elapsed.TotalMilliseconds);
            while (ReferenceEquals(paint.Material!.MainTexture, before))
            {
                engine.Step(1f / 60f);
                if (sw.Elapsed.TotalSeconds > 10) throw new TimeoutException("Play gave no texture within 10 s.");
                Thread.Yield();
            }
            double ms = sw.Elapsed.TotalMilliseconds;
            // The files are written after the colours are on the model; the next Play does not race them.
            sw.Restart();
            CaptureFiles.Of(engine).WaitWritten(TimeSpan.FromSeconds(30));
            FilesMs.Add(sw.Elapsed.TotalMilliseconds);
            return ms;
        }

        public void Dispose()
        {
        }

        // The page as the camera sees it: white paper with a margin, a dark border and crayon colours, on wood.
        private static Texture2D Trace(Camera camera, SceneObject box)
        {
            var rgb = new byte[Width * Height * 3];
            var toLocal = box.Transform.WorldToLocalMatrix;
            var centre = box.Transform.Position;
            var normal = Vector3.Normalize(box.Transform.Up);
            var random = new Random(5);
            for (int y = 0; y < Height; y++)
                for (int x = 0; x < Width; x++)
                {
                    var ray = camera.ScreenPointToRay(new Vector2(x + 0.5f, Height - (y + 0.5f)));
                    var d = Vector3.Normalize(ray.Direction);
                    float t = Vector3.Dot(centre - ray.Origin, normal) / Vector3.Dot(d, normal);
                    var local = Vector3.Transform(ray.Origin + d * t, toLocal);
                    float u = local.X + 0.5f, v = local.Z + 0.5f;
                    Vector3 c;
                    if (u < 0 || u > 1 || v < 0 || v > 1) c = new Vector3(0.55f, 0.37f, 0.22f) * (0.9f + 0.1f * MathF.Sin(y * 0.05f + x * 0.01f));
                    else if (u < 0.04f || u > 0.96f || v < 0.03f || v > 0.97f) c = Vector3.One;
                    else if (u < 0.055f || u > 0.945f || v < 0.045f || v > 0.955f) c = new Vector3(0.1f);
                    else c = (u - 0.5f) * (u - 0.5f) + (v - 0.5f) * (v - 0.5f) < 0.04f ? new Vector3(0.86f, 0.15f, 0.14f) : v < 0.4f ? new Vector3(0.2f, 0.4f, 0.9f) : Vector3.One;
                    c *= new Vector3(1f, 0.88f, 0.7f);
                    int i = (y * Width + x) * 3;
                    for (int k = 0; k < 3; k++) rgb[i + k] = (byte)Math.Clamp(c[k] * 255 + random.Next(-4, 5), 0, 255);
                }
            return new Texture2D(Width, Height, TextureFormat.Rgb24, rgb);
        }
    }

    // What a window's capture costs after the GPU has drawn: one copy of the pixels into a fresh texture.
    private sealed class CopyCapture(Texture2D picture) : ICaptureService
    {
        public Texture2D CaptureCamera(Camera camera, int width, int height) =>
            new(picture.Width, picture.Height, picture.Format, (byte[])picture.Pixels.Clone());

        public Texture2D CaptureScreen() => CaptureCamera(null!, picture.Width, picture.Height);
    }
}
