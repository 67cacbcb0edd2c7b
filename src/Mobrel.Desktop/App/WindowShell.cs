using System.Diagnostics;
using Mobrel.Desktop.Cli;
using Mobrel.Engine.Raylib.Windowing;

namespace Mobrel.Desktop.App;

/// <summary>
/// Runs the app in its window: a portrait phone of 540 × 960 by default. The module's frame and the shell's screen
/// are drawn together; F12 (the window's key) and the "screenshot" script step write PNGs.
/// </summary>
public static class WindowShell
{
    private const float LongestFrame = 0.1f;

    // A screenshot the command line asked for and was not written is a failure, never a silent success.
    private static int Finish(AppRun run, ScreenshotDue shot, int code, int frames)
    {
        if (shot.Path is null || shot.Done) return code;
        run.Engine.Log.Error(shot.Frame is { } n
            ? $"No screenshot was written to {shot.Path}: the run ended after {frames} of the {n} frames, or frame {n} could not be written (see above)."
            : $"No screenshot was written to {shot.Path}: the catalogue never showed (give --frames N to take frame N instead), or the file could not be written (see above).");
        return code == 0 ? ScreenshotMissingExitCode : code;
    }

    /// <summary>The exit code of a run whose --screenshot was not written.</summary>
    public const int ScreenshotMissingExitCode = 3;

    public static bool CanOpen(out string reason)
    {
        reason = DisplayCheck.MissingDisplayReason() ?? "";
        return reason.Length == 0;
    }

    /// <summary>Opens the app's window on the calling thread, which then draws every frame (see <see cref="Run"/>).</summary>
    public static RaylibWindow Open(DesktopOptions options)
    {
        var size = options.WindowSize ?? (540, 960);
        return RaylibWindow.Open(new WindowOptions { Width = size.Width, Height = size.Height, Title = "Mobrel", TargetFps = options.Frames is null ? 60 : 0 });
    }

    /// <summary>Runs the app in a window <see cref="Open"/> made on this thread, and closes it at the end.</summary>
    public static int Run(AppRun run, RaylibWindow window, DesktopOptions options, CancellationToken cancel)
    {
        using (window)
        {
            using var host = new RaylibHost(run.Engine, window);
            run.Shell.ScreenshotHandler = path =>
            {
                host.RequestScreenshot(Path.GetFullPath(path));
                // What the picture shows, checked with the window's own font: the screenshot matrix collects these.
                foreach (var fault in Engine.UI.LayoutAudit.Check(run.Engine)) run.Engine.Log.Warning("Layout: " + fault);
            };
            var shot = new ScreenshotDue(options.ScreenshotPath is { } p ? Path.GetFullPath(p) : null, options.Frames);
            var clock = Stopwatch.StartNew();
            double last = 0;
            int frames = 0;
            while (!window.CloseRequested && !cancel.IsCancellationRequested)
            {
                double now = clock.Elapsed.TotalSeconds;
                float dt = options.Frames is null ? (float)Math.Min(now - last, LongestFrame) : RunOptions.FixedFrameSeconds;
                last = now;
                // With --frames the shot is of frame N itself: asked for before it is drawn.
                if (shot.DueBefore(frames + 1)) host.RequestScreenshot(shot.Path!);
                int written = host.Screenshots.Count;
                host.Frame(dt);
                frames++;
                if (frames == 1) run.FirstFrameDrawn();
                shot.Drawn(host.Screenshots.Count > written && host.Screenshots[^1] == shot.Path);
                run.AfterFrame();

                // Without --frames the screenshot waits for a few frames of the catalogue, so its pictures are up.
                if (shot.WaitsForCatalogue && run.CatalogueShownFrames >= 3)
                {
                    host.RequestScreenshot(shot.Path!);
                    shot.Requested();
                }
                if (shot.Done && options.Frames is null && options.ScriptPath is null && options.ScenarioPath is null) return 0;
                if (run.ExitCode is { } code)
                {
                    // One more frame so that a screenshot asked for by the last step is written.
                    int before = host.Screenshots.Count;
                    host.Frame(RunOptions.FixedFrameSeconds);
                    shot.Drawn(host.Screenshots.Count > before && host.Screenshots[^1] == shot.Path);
                    return Finish(run, shot, code, frames);
                }
                if (options.Frames is { } limit && frames >= limit) return Finish(run, shot, 0, frames);
            }
            return Finish(run, shot, 0, frames);
        }
    }
}
