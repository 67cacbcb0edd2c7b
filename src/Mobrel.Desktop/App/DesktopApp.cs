using Mobrel.Desktop.Cli;
using Mobrel.Engine.Core;
using Mobrel.Engine.Logging;
using Mobrel.Engine.Raylib.Windowing;

namespace Mobrel.Desktop.App;

/// <summary>The app's entry: reads the command line, builds the run and drives it with the window or headless.</summary>
public static class DesktopApp
{
    public static async Task<int> RunAsync(string[] args, TextWriter stdout, TextWriter stderr, TextReader? stdin, CancellationToken cancel = default)
    {
        var options = CommandLine.Parse(args, out var error);
        if (options is null)
        {
            await stderr.WriteLineAsync(error + "\n" + CommandLine.Usage);
            return 2;
        }
        if (options.ShowHelp)
        {
            await stdout.WriteLineAsync(CommandLine.Usage);
            return 0;
        }
        if (options.Headless && options.ScreenshotPath is not null)
        {
            await stderr.WriteLineAsync("--screenshot needs the window: it cannot be used with --headless.");
            return 2;
        }
        if (!options.Headless && !WindowShell.CanOpen(out var reason))
        {
            await stderr.WriteLineAsync(reason + " Or run with --headless to play the host without a window.");
            return DisplayCheck.NoDisplayExitCode;
        }

        if (options.Headless)
        {
            var headless = await AppRun.StartAsync(options, stdout, stderr, cancel);
            if (headless is null) return 2;
            await using (headless)
            {
                if (stdin is not null) headless.ListenOn(stdin);
                return headless.RunHeadless(cancel);
            }
        }
        return RunInWindow(options, stdout, stderr, stdin, cancel);
    }

    // The window opens on this thread while the run starts on a worker: making the window and building the run take
    // about as long as each other and need nothing of each other, so the first frame comes sooner. This thread
    // waits for the run without leaving itself: the window's calls must all come from the thread that opened it.
    private static int RunInWindow(DesktopOptions options, TextWriter stdout, TextWriter stderr, TextReader? stdin, CancellationToken cancel)
    {
        // A scenario counts its frames from the first one: its run has its services before that frame, so it plays
        // the same every time.
        bool servicesMayFollow = options.ScenarioPath is null;
        var starting = Task.Run(() => AppRun.StartAsync(options, stdout, stderr, cancel, servicesMayFollow));
        RaylibWindow? window = null;
        NoDisplayException? noDisplay = null;
        IReadOnlyList<LogEntry> launchWarnings = [];
        try
        {
            window = WindowShell.Open(options);
            // Until the run is built the window shows the splash's colour, and gets its drawing ready meanwhile.
            if (!starting.IsCompleted) launchWarnings = LaunchScreen.Draw(window);
        }
        catch (NoDisplayException e)
        {
            noDisplay = e;
        }
        catch
        {
            // The run is stopped before the fault goes on: its services must not outlive the app.
            window?.Dispose();
            if (starting.GetAwaiter().GetResult() is { } started) started.DisposeAsync().AsTask().GetAwaiter().GetResult();
            throw;
        }
        AppRun? run;
        try
        {
            run = starting.GetAwaiter().GetResult();
        }
        catch
        {
            window?.Dispose();
            throw;
        }
        if (run is null)
        {
            window?.Dispose();
            return 2;
        }
        try
        {
            if (window is null)
            {
                run.Engine.Log.Error(noDisplay!.Message);
                return DisplayCheck.NoDisplayExitCode;
            }
            foreach (var said in launchWarnings) run.Engine.Log.Write(said.Level, said.Message);
            if (stdin is not null) run.ListenOn(stdin);
            return WindowShell.Run(run, window, options, cancel);
        }
        finally
        {
            run.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    }
}
