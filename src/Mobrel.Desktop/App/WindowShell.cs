using System.Diagnostics;
using Mobrel.Desktop.Cli;
using Mobrel.Engine.Raylib.Hosting;

namespace Mobrel.Desktop.App;

/// <summary>
/// Runs the app in its window: a portrait phone of 540 × 960 by default. The module's frame and the shell's screen
/// are drawn together; F12 (the window's key) and the "screenshot" script step write PNGs.
/// </summary>
public static class WindowShell
{
    private const float LongestFrame = 0.1f;

    public static bool CanOpen(out string reason)
    {
        reason = DisplayCheck.MissingDisplayReason() ?? "";
        return reason.Length == 0;
    }

    public static int Run(AppRun run, DesktopOptions options, CancellationToken cancel)
    {
        var size = options.WindowSize ?? (540, 960);
        RaylibWindow window;
        try
        {
            window = RaylibWindow.Open(new WindowOptions { Width = size.Width, Height = size.Height, Title = "Mobrel", TargetFps = options.Frames is null ? 60 : 0 });
        }
        catch (NoDisplayException ex)
        {
            run.Engine.Log.Error(ex.Message);
            return DisplayCheck.NoDisplayExitCode;
        }
        using (window)
        {
            using var host = new RaylibHost(run.Engine, window);
            run.Shell.ScreenshotHandler = path => host.RequestScreenshot(Path.GetFullPath(path));
            string? catalogueShot = options.ScreenshotPath;
            int shotsBefore = 0;
            bool shotRequested = false;
            var clock = Stopwatch.StartNew();
            double last = 0;
            int frames = 0;
            while (!window.CloseRequested && !cancel.IsCancellationRequested)
            {
                double now = clock.Elapsed.TotalSeconds;
                float dt = options.Frames is null ? (float)Math.Min(now - last, LongestFrame) : RunOptions.FixedFrameSeconds;
                last = now;
                host.Frame(dt);
                frames++;
                run.AfterFrame();

                // The catalogue's screenshot waits for a few frames of the catalogue, so its pictures are up.
                if (catalogueShot is not null && !shotRequested && run.CatalogueShownFrames >= 3)
                {
                    shotsBefore = host.Screenshots.Count;
                    host.RequestScreenshot(Path.GetFullPath(catalogueShot));
                    shotRequested = true;
                }
                else if (shotRequested && catalogueShot is not null && host.Screenshots.Count > shotsBefore)
                {
                    catalogueShot = null;
                    if (options.ScriptPath is null && options.ScenarioPath is null) return 0;
                }
                if (run.ExitCode is { } code)
                {
                    // One more frame so that a screenshot asked for by the last step is written.
                    host.Frame(RunOptions.FixedFrameSeconds);
                    return code;
                }
                if (options.Frames is { } limit && frames >= limit) return 0;
            }
            return 0;
        }
    }
}
