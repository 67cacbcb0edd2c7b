using System.Diagnostics;
using Mobrel.Desktop.App;
using Mobrel.Desktop.Cli;
using Mobrel.DevServices;
using Mobrel.DevServices.Faults;
using Mobrel.Engine.Content;
using Mobrel.Engine.Core;
using Mobrel.Engine.Web.Caching;
using Mobrel.Module.Content;

namespace Mobrel.Bench.Content;

/// <summary>
/// Opening a catalogue item whose bundle the content cache holds, against a fresh download of the same bundle: from
/// the host's message (the child's tap) to the model shown in "VrMode", in the headless app with its embedded store.
/// The cached open asks the store once (a 304) and decodes the kept copy; the reference in the same run is the
/// bundle's decoding alone (read, model made, copy placed). Frames are stepped back to back (a steady frame of the
/// scene is printed), so what lies between the two is the round trip, the frames the model is made over and its
/// placing. Then the same over a store paced to about 1 MB/s, as a slow Wi-Fi would send it.
/// Usage: <c>-- open-cached [RUNS]</c>.
/// </summary>
public static class CacheOpenBenchmark
{
    private const string Key = "butterflylifecycle8";
    private const float Frame = 1f / 60f;

    public static int Run(string[] args)
    {
        int runs = args.Select(a => int.TryParse(a, out var n) ? n : 0).FirstOrDefault(n => n > 0, 15);
        var dataDir = Directory.CreateTempSubdirectory("mobrel-bench-cache-").FullName;
        try
        {
            var run = AppRun.StartAsync(new DesktopOptions { Headless = true, DataDirectory = dataDir }, TextWriter.Null, TextWriter.Null).GetAwaiter().GetResult()
                ?? throw new InvalidOperationException("the app did not start");
            using var _ = new AsyncDisposer(run);
            var e = run.Engine;
            void Step()
            {
                e.Step(Frame);
                run.AfterFrame();
            }
            for (int i = 0; i < 600 && e.Scenes.ActiveScene.Name != "Home"; i++) Step();
            e.Host.Post("SceneChanger", "Changescene", "VrMode");
            for (int i = 0; i < 30; i++) Step();
            var controller = e.FindObjectOfType<ContentController>() ?? throw new InvalidOperationException("no content controller");
            var cache = e.GetService<ContentCache>();
            var store = run.Endpoints.Embedded ?? throw new InvalidOperationException("no embedded store");
            var bytes = File.ReadAllBytes(Path.Combine(store.ContentRoot!, "bundles", Key + "-Android"));
            Console.WriteLine($"bundle {Key}: {bytes.Length / 1024.0:F0} KiB, {runs} opens of each kind, medians");

            SceneObject? last = null;
            // From the tap to the model shown, and the part of it until the body was in (the rest: the model made,
            // a slice a frame, and placed).
            (double Total, double Body) Open()
            {
                var sw = Stopwatch.StartNew();
                double body = -1;
                e.Host.Post("ContentController", "startFunction", $$"""{"ARKey":"{{Key}}","language":"en"}""");
                while (sw.Elapsed < TimeSpan.FromSeconds(30))
                {
                    Step();
                    if (body < 0 && controller.Progress is { IsActive: true, IsKnown: true, Fraction: >= 1f }) body = sw.Elapsed.TotalMilliseconds;
                    if (controller.Transform.ChildCount > 0 && controller.Transform.GetChild(0).SceneObject is { ActiveInHierarchy: true } m && !ReferenceEquals(m, last))
                    {
                        last = m;
                        return (sw.Elapsed.TotalMilliseconds, body);
                    }
                }
                throw new TimeoutException("the model did not arrive");
            }

            var frame = new List<double>();
            for (int i = 0; i < 200; i++)
            {
                var sw = Stopwatch.StartNew();
                Step();
                frame.Add(sw.Elapsed.TotalMilliseconds);
            }
            Console.WriteLine($"a steady frame of the scene: {Median(frame):F2} ms");

            void Measure(string label)
            {
                for (int i = 0; i < 3; i++)
                {
                    cache.Clear();
                    Open();
                    Open();
                }
                var fresh = new List<double>();
                var cached = new List<double>();
                var freshBody = new List<double>();
                var cachedBody = new List<double>();
                var decode = new List<double>();
                for (int i = 0; i < runs; i++)
                {
                    cache.Clear();
                    var (f1, b1) = Open();
                    var (c1, b2) = Open();
                    fresh.Add(f1);
                    freshBody.Add(b1);
                    cached.Add(c1);
                    cachedBody.Add(b2);
                    decode.Add(Decode(bytes));
                }
                double f = Median(fresh), c = Median(cached), d = Median(decode);
                Console.WriteLine($"{label}: fresh download {f:F1} ms (body in after {Median(freshBody):F1}), cached {c:F1} ms (body in after {Median(cachedBody):F1}), decoding alone {d:F1} ms");
                Console.WriteLine($"  ratio cached / fresh {c / f:F2}x, cached / decoding {c / d:F2}x");
            }

            Measure("loopback store");
            store.Faults.Set(DevServicesHost.ContentPath, new RouteFault { BytesPerPause = 16 * 1024, PauseMs = 16 });
            Measure("store paced to ~1 MB/s");
            store.Faults.ClearAll();
            return 0;
        }
        finally
        {
            try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
        }
    }

    // What any open of the bundle costs with its bytes at hand: read, its model made, the copy placed, unloaded.
    private static double Decode(byte[] bytes)
    {
        var engine = new GameEngine();
        var sw = Stopwatch.StartNew();
        var bundle = ContentBundle.LoadFromMemory(engine, bytes, out var error) ?? throw new InvalidOperationException(error);
        var load = bundle.BeginLoadAsset(bundle.GetAllAssetNames()[0]);
        while (!load.Step(TimeSpan.FromMilliseconds(1000))) { }
        var place = engine.CreateObject("place");
        engine.Instantiate((SceneObject)load.Asset!, place.Transform);
        bundle.Unload(false);
        return sw.Elapsed.TotalMilliseconds;
    }

    private static double Median(List<double> xs)
    {
        var s = xs.OrderBy(x => x).ToList();
        return s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2;
    }

    private sealed class AsyncDisposer(AppRun run) : IDisposable
    {
        public void Dispose() => run.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }
}
