using System.Diagnostics;
using Mobrel.Engine.Core;
using Mobrel.Engine.Raylib.Windowing;
using Mobrel.Engine.Scenes;

namespace Mobrel.Bench.Window;

/// <summary>
/// Two sets of objects in one scene of one window, measured in blocks of frames that alternate between them, so that
/// drift in the machine hits both alike: the median time a frame of each, and the bytes a frame each allocated
/// (counted round the frames alone).
/// </summary>
internal static class AlternatingSets
{
    public const int FramesPerBlock = 120;

    public readonly record struct Result(double FirstMs, double SecondMs, double FirstBytesPerFrame, double SecondBytesPerFrame, int Width, int Height);

    /// <summary>
    /// Opens a 540 x 960 window with the scene <paramref name="build"/> makes (it returns the two sets), then
    /// measures <paramref name="rounds"/> blocks of each; null when there is no display (the reason is printed).
    /// </summary>
    public static Result? Measure(Func<SceneContext, (SceneObject First, SceneObject Second)> build, int rounds)
    {
        if (DisplayCheck.MissingDisplayReason() is { } reason)
        {
            Console.WriteLine("skipped: " + reason);
            return null;
        }
        using var window = RaylibWindow.Open(new WindowOptions { Width = 540, Height = 960, TargetFps = 0, Resizable = false, Audio = false });
        var engine = new GameEngine(new EngineOptions { RandomSeed = 1 });
        SceneObject? first = null, second = null;
        engine.Scenes.Catalog.Register("Bench", ctx => (first, second) = build(ctx));
        engine.Scenes.LoadScene("Bench");
        using var host = new RaylibHost(engine, window, audio: false);
        host.Frame(1f / 60f);

        void Show(bool showFirst)
        {
            first!.SetActive(showFirst);
            second!.SetActive(!showFirst);
            // The switch itself, and the first frames of either set, are not what is measured.
            for (int i = 0; i < 30; i++) host.Frame(1f / 60f);
        }

        // Past the window's first clean-up of freed GPU copies (its first run makes what it keeps for the later ones),
        // and past the start-up warm-up of the drawing programs; each set is drawn once before measuring.
        for (int i = 0; i < 150; i++) host.Frame(1f / 60f);
        Show(true);
        Show(false);
        var firstMs = new List<double>();
        var secondMs = new List<double>();
        long firstBytes = 0, secondBytes = 0;
        for (int round = 0; round < rounds; round++)
        {
            Show(true);
            var (ms, bytes) = Block(host);
            firstMs.Add(ms);
            firstBytes += bytes;
            Show(false);
            (ms, bytes) = Block(host);
            secondMs.Add(ms);
            secondBytes += bytes;
        }
        double frames = rounds * (double)FramesPerBlock;
        return new Result(Stats.Median(firstMs), Stats.Median(secondMs), firstBytes / frames, secondBytes / frames, window.FramebufferWidth, window.FramebufferHeight);
    }

    private static (double Ms, long Bytes) Block(RaylibHost host)
    {
        var sw = Stopwatch.StartNew();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < FramesPerBlock; i++) host.Frame(1f / 60f);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        return (sw.Elapsed.TotalMilliseconds / FramesPerBlock, bytes);
    }
}
