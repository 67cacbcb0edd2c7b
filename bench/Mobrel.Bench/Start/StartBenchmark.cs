using System.Diagnostics;
using System.Globalization;
using Mobrel.Bench.Window;
using Mobrel.Engine.Raylib.Windowing;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Mobrel.Bench.Start;

/// <summary>
/// How long the app takes from its start to its first frame on screen, and to its catalogue, against a bare program
/// of the window library that opens a window of the same size and draws one frame. Both are started as new
/// processes in turn (app, bare, app, bare, ...) and timed from the parent, from starting the process to the line
/// each writes after its first frame ("First frame drawn ...") and, for the app, to the catalogue's scene
/// ("Scene loaded: Home"; the splash comes first). Usage: <c>-- start [RUNS] [--app PATH]</c>, PATH the app's
/// program (by default the one built beside this benchmark); needs a display.
/// </summary>
public static class StartBenchmark
{
    private const string FirstFrameLine = "First frame drawn";
    private const string CatalogueLine = "Scene loaded: Home";
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(30);

    public static int Run(string[] args)
    {
        if (DisplayCheck.MissingDisplayReason() is { } reason)
        {
            Console.WriteLine("skipped: " + reason);
            return 0;
        }
        int runs = args.Select(a => int.TryParse(a, out var n) ? n : 0).FirstOrDefault(n => n > 0, 7);
        int appAt = Array.IndexOf(args, "--app");
        string app = appAt >= 0 && appAt + 1 < args.Length ? Path.GetFullPath(args[appAt + 1]) : Path.Combine(AppContext.BaseDirectory, "Mobrel.Desktop");
        string self = Environment.ProcessPath ?? throw new InvalidOperationException("The benchmark's own program is not known.");
        string data = Path.Combine(Path.GetTempPath(), "mobrel-start-bench-" + Environment.ProcessId);

        // One of each first, not counted: the disk cache and the display server warm up.
        Time(app, ["--data-dir", data, "--exit-after", "6"], watchCatalogue: true);
        Time(self, ["bare-window"], watchCatalogue: false);
        var appFirst = new List<double>();
        var appCatalogue = new List<double>();
        var bareFirst = new List<double>();
        var pairRatios = new List<double>();
        for (int i = 0; i < runs; i++)
        {
            var a = Time(app, ["--data-dir", data, "--exit-after", "6"], watchCatalogue: true);
            var b = Time(self, ["bare-window"], watchCatalogue: false);
            if (a.First is not { } af || b.First is not { } bf)
            {
                Console.WriteLine($"run {i + 1}: no first frame ({(a.First is null ? "app" : "bare program")}); not counted");
                continue;
            }
            appFirst.Add(af);
            bareFirst.Add(bf);
            pairRatios.Add(af / bf);
            if (a.Catalogue is { } ac) appCatalogue.Add(ac);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"run {i + 1}: app first frame {af:0} ms, catalogue {a.Catalogue?.ToString("0", CultureInfo.InvariantCulture) ?? "-"} ms; bare first frame {bf:0} ms; ratio {af / bf:0.00}"));
        }
        try
        {
            Directory.Delete(data, recursive: true);
        }
        catch (IOException)
        {
        }
        if (appFirst.Count == 0) return 1;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"start first-frame app {Stats.Median(appFirst):0} ms bare {Stats.Median(bareFirst):0} ms ratio {Stats.Median(pairRatios):0.00} " +
            $"(pairs {pairRatios.Min():0.00}..{pairRatios.Max():0.00}, {appFirst.Count} runs)"));
        if (appCatalogue.Count > 0)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"start catalogue app {Stats.Median(appCatalogue):0} ms ({appCatalogue.Min():0}..{appCatalogue.Max():0})"));
        return 0;
    }

    private readonly record struct Timing(double? First, double? Catalogue);

    // Milliseconds from starting the process to the lines it writes; the process is ended once they are seen.
    private static Timing Time(string program, string[] arguments, bool watchCatalogue)
    {
        var info = new ProcessStartInfo(program)
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        foreach (var a in arguments) info.ArgumentList.Add(a);
        double? first = null, catalogue = null;
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(info) ?? throw new InvalidOperationException("Could not start " + program);
        process.OutputDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        while (clock.Elapsed < Limit && process.StandardError.ReadLine() is { } line)
        {
            if (first is null && line.Contains(FirstFrameLine, StringComparison.Ordinal)) first = clock.Elapsed.TotalMilliseconds;
            if (catalogue is null && line.Contains(CatalogueLine, StringComparison.Ordinal)) catalogue = clock.Elapsed.TotalMilliseconds;
            if (first is not null && (!watchCatalogue || catalogue is not null)) break;
        }
        try
        {
            process.Kill(entireProcessTree: true);
        }
        catch (InvalidOperationException)
        {
            // Already ended.
        }
        process.WaitForExit();
        return new Timing(first, catalogue);
    }

    /// <summary>The bare program: a window of the app's size, one frame drawn, the line written, closed.</summary>
    public static int BareWindow(string[] args)
    {
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.InitWindow(540, 960, "bare");
        RL.SetTargetFPS(60);
        RL.BeginDrawing();
        RL.ClearBackground(Color.RayWhite);
        RL.DrawText("bare", 20, 20, 40, Color.DarkGray);
        RL.EndDrawing();
        using (var self = Process.GetCurrentProcess())
        {
            double seconds = (DateTime.Now - self.StartTime).TotalSeconds;
            Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{FirstFrameLine} {seconds:0.000} s after the app started."));
        }
        RL.CloseWindow();
        return 0;
    }
}
