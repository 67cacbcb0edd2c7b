using System.Globalization;

namespace Mobrel.Engine.Raylib.Windowing;

/// <summary>
/// The runner's own command-line options; anything else on the command line belongs to the app and is left alone.
/// <c>--screenshot PATH</c> writes a PNG of the last frame and exits (after <see cref="DefaultScreenshotFrames"/>
/// frames unless <c>--frames N</c> says otherwise); <c>--frames N</c> alone runs N frames and exits. Runs with a
/// frame count step a fixed sixtieth of a second per frame, so they show the same thing every time.
/// </summary>
public sealed class RunOptions
{
    public const int DefaultScreenshotFrames = 60;

    public const float FixedFrameSeconds = 1f / 60f;

    public string? ScreenshotPath { get; init; }

    /// <summary>Frames to run before exiting; null runs until the window closes.</summary>
    public int? Frames { get; init; }

    /// <summary>Reads the runner's options; on a malformed one returns null with the reason.</summary>
    public static RunOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        error = null;
        string? screenshot = null;
        int? frames = null;
        for (int i = 0; i < args.Count; i++)
        {
            switch (args[i])
            {
                case "--screenshot":
                    if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    {
                        error = "--screenshot needs the path of the PNG to write.";
                        return null;
                    }
                    screenshot = args[++i];
                    break;
                case "--frames":
                    if (i + 1 >= args.Count || !int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1)
                    {
                        error = "--frames needs a whole number of frames, 1 or more.";
                        return null;
                    }
                    frames = n;
                    i++;
                    break;
            }
        }
        if (screenshot is not null && frames is null) frames = DefaultScreenshotFrames;
        return new RunOptions { ScreenshotPath = screenshot, Frames = frames };
    }
}
