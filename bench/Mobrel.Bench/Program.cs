using Mobrel.Bench.Colouring;
using Mobrel.Bench.Content;
using Mobrel.Bench.Engine;
using Mobrel.Bench.Scenes;
using Mobrel.Bench.Start;
using Mobrel.Bench.Window;

// Benchmarks of the engine layer. Each verb prints its figures and a ratio against a reference run in the same
// process. Usage: dotnet run -c Release --project bench/Mobrel.Bench -- <verb>
// Verbs that open the window need a display: xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run ...
var verbs = new Dictionary<string, Func<string[], int>>(StringComparer.OrdinalIgnoreCase)
{
    ["frames"] = FrameBenchmark.Run,
    ["bundle-load"] = BundleLoadBenchmark.Run,
    ["bundle-gpu"] = BundleGpuBenchmark.Run,
    ["open-cached"] = CacheOpenBenchmark.Run,
    ["store-load"] = StoreLoadBenchmark.Run,
    ["render"] = RenderBenchmark.Run,
    ["skinning"] = SkinningBenchmark.Run,
    ["materials"] = MaterialsBenchmark.Run,
    ["jpeg"] = JpegBenchmark.Run,
    ["scenes"] = SceneBenchmark.Run,
    ["colour-map"] = ColourMapBenchmark.Run,
    ["colour-live"] = LiveColourBenchmark.Run,
    ["start"] = StartBenchmark.Run,
    // The reference program of "start", started by it.
    ["bare-window"] = StartBenchmark.BareWindow,
};

if (args.Length == 0 || !verbs.TryGetValue(args[0], out var run))
{
    Console.WriteLine("verbs: " + string.Join(", ", verbs.Keys));
    return args.Length == 0 ? 0 : 2;
}
return run(args[1..]);
