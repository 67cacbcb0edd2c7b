namespace Mobrel.Engine.Raylib.Windowing;

/// <summary>
/// The window library ends the process when it cannot reach a display, so the display is checked before the window
/// is created and a missing one is explained instead.
/// </summary>
public static class DisplayCheck
{
    /// <summary>Exit code of a run that could not open its window.</summary>
    public const int NoDisplayExitCode = 3;

    /// <summary>Why no window can open here, or null when a display is available.</summary>
    public static string? MissingDisplayReason() => MissingDisplayReason(Environment.GetEnvironmentVariable);

    /// <summary>The check over an environment lookup (tests pass their own).</summary>
    public static string? MissingDisplayReason(Func<string, string?> environment)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        if (!string.IsNullOrWhiteSpace(environment("DISPLAY"))) return null;
        return "Mobrel cannot open its window: no display (the DISPLAY environment variable is not set). " +
               "Run it from a desktop session, or under a virtual display: xvfb-run -a -s \"-screen 0 1280x1024x24\" <command>.";
    }
}
