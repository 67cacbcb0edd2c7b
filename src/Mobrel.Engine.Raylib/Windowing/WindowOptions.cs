namespace Mobrel.Engine.Raylib.Windowing;

/// <summary>How the window opens: a portrait phone by default.</summary>
public sealed class WindowOptions
{
    public int Width { get; set; } = 540;

    public int Height { get; set; } = 960;

    public string Title { get; set; } = "Mobrel";

    /// <summary>Frames a second the loop waits for; 0 runs as fast as it can (benchmarks).</summary>
    public int TargetFps { get; set; } = 60;

    public bool Resizable { get; set; } = true;

    /// <summary>Open the sound device too.</summary>
    public bool Audio { get; set; } = true;
}
