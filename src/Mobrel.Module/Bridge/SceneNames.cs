namespace Mobrel.Module.Bridge;

/// <summary>
/// The scene names the module opens by name. The host and the scenes agree on these texts exactly; the word-search
/// scenes are opened by build index instead.
/// </summary>
public static class SceneNames
{
    /// <summary>The splash, the first scene.</summary>
    public const string Entry = "Entry";

    /// <summary>Where the module waits for the host.</summary>
    public const string Home = "Home";

    /// <summary>The sliding picture puzzle.</summary>
    public const string SlidingPuzzle = "SlidingPuzzle";

    public const string FrogGame = "Frog Game";
    public const string ARDrawing = "ARDrawing";
    public const string SwitchARBackend = "SwitchARBackend";
    public const string ARSurface = "ARSurface";
    public const string GroundPlane = "3-GroundPlane";
    public const string VrMode = "VrMode";
}
