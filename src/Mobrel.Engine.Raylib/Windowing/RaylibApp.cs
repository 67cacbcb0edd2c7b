using Mobrel.Engine.Core;
using Mobrel.Engine.Raylib.Audio;

namespace Mobrel.Engine.Raylib.Windowing;

/// <summary>The desktop entry point: checks for a display, opens the window, runs the engine in it, closes.</summary>
public static class RaylibApp
{
    /// <summary>Exit code of a malformed runner option.</summary>
    public const int BadOptionExitCode = 2;

    /// <summary>
    /// Runs <paramref name="engine"/> in a window until it is closed (or as the runner options in
    /// <paramref name="args"/> say). Returns the process exit code.
    /// </summary>
    public static int Run(GameEngine engine, IReadOnlyList<string> args, WindowOptions? options = null)
    {
        var run = RunOptions.Parse(args, out var error);
        if (run is null)
        {
            Console.Error.WriteLine(error);
            return BadOptionExitCode;
        }
        if (DisplayCheck.MissingDisplayReason() is { } reason)
        {
            Console.Error.WriteLine(reason);
            return DisplayCheck.NoDisplayExitCode;
        }
        options ??= new WindowOptions();
        // Counted runs go as fast as they can; their clock is fixed anyway.
        if (run.Frames is not null) options.TargetFps = 0;
        RaylibWindow window;
        try
        {
            window = RaylibWindow.Open(options);
        }
        catch (NoDisplayException ex)
        {
            Console.Error.WriteLine(ex.Message);
            return DisplayCheck.NoDisplayExitCode;
        }
        try
        {
            using var host = new RaylibHost(engine, window);
            return host.Run(run);
        }
        finally
        {
            window.Dispose();
            AudioDevice.Close();
        }
    }
}
