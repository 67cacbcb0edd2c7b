using Mobrel.Desktop.Cli;
using Mobrel.Engine.Core;
using Mobrel.Engine.Logging;
using Mobrel.Engine.Raylib.Hosting;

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

        var run = await AppRun.StartAsync(options, stdout, stderr, cancel);
        if (run is null) return 2;
        await using (run)
        {
            if (stdin is not null) run.ListenOn(stdin);
            return options.Headless ? run.RunHeadless(cancel) : WindowShell.Run(run, options, cancel);
        }
    }
}
