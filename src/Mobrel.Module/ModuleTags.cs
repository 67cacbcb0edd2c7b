namespace Mobrel.Module;

/// <summary>
/// The tags the module's components find objects by. Content authors set them in their models, and scenes set them
/// on their controls, so the names are part of the content format: never rename one.
/// </summary>
public static class ModuleTags
{
    /// <summary>The object of a colouring model that wears the child's page.</summary>
    public const string Coloring = "coloring";

    public const string RotateButton = "RotateButton";
    public const string ZoomInButton = "ZoomInButton";
    public const string ZoomOutButton = "ZoomOutButton";
    public const string NextButton = "NextButton";
    public const string ResetButton = "ResetButton";

    /// <summary>Objects the spawning scene treats as the floor, as movable and as the player.</summary>
    public const string Plane = "Plane";
    public const string Spawnable = "Spawnable";
    public const string Player = "Player";
}
