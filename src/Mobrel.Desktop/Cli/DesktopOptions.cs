using Mobrel.Desktop.Settings;

namespace Mobrel.Desktop.Cli;

/// <summary>What the command line asks for.</summary>
public sealed class DesktopOptions
{
    /// <summary>Host messages to send once the module runs, in order (<c>Object.Operation payload</c>).</summary>
    public List<string> Sends { get; } = new();

    /// <summary>A host script to play (see docs/host-messages.md).</summary>
    public string? ScriptPath { get; set; }

    /// <summary>A device scenario to play from the first frame (see docs/scenario-format.md).</summary>
    public string? ScenarioPath { get; set; }

    /// <summary>Run without a window (tests, servers): the shell still plays the host.</summary>
    public bool Headless { get; set; }

    /// <summary>Quit after this many seconds of app time; null runs until told to quit.</summary>
    public float? ExitAfterSeconds { get; set; }

    /// <summary>The data directory; null for the per-user default.</summary>
    public string? DataDirectory { get; set; }

    /// <summary>Write a screenshot here once the first catalogue is shown (window only).</summary>
    public string? ScreenshotPath { get; set; }

    /// <summary>Window size in pixels; null for the portrait phone default.</summary>
    public (int Width, int Height)? WindowSize { get; set; }

    /// <summary>Print the settings in effect (the token only as set or unset) and go on.</summary>
    public bool PrintSettings { get; set; }

    public bool ShowHelp { get; set; }

    /// <summary>Empty the content cache (downloaded bundles kept in the data directory) before the run.</summary>
    public bool ClearCache { get; set; }

    /// <summary>Run this many frames of a fixed sixtieth of a second, then end (deterministic runs).</summary>
    public int? Frames { get; set; }

    /// <summary>Settings given on the command line.</summary>
    public Dictionary<SettingKey, string> Settings { get; } = new();
}
