namespace Mobrel.Module.Bridge;

/// <summary>
/// The names of the scene objects the host addresses: the host and the scenes agree on these texts
/// (docs/host-messages.md lists each with its operations and an example message). With <see cref="SceneNames"/> and
/// <see cref="HostOperations"/> this is the whole contract between the host and the module.
/// </summary>
public static class HostObjects
{
    /// <summary>Carries <c>SelectGameScene</c> in the entry and home scenes.</summary>
    public const string SceneSelector = "SceneSelector";

    /// <summary>Carries <c>ChangeScene</c> in the entry and home scenes.</summary>
    public const string SceneChanger = "SceneChanger";

    /// <summary>Carries <c>ContentController</c> in "VrMode"; downloaded models become its children.</summary>
    public const string ContentController = "ContentController";

    /// <summary>Carries <c>ARTapToPlace</c> in "ARSurface" and "Frog Game".</summary>
    public const string ARTapToPlace = "ARTapToPlace";

    /// <summary>Carries <c>ProductPlacement</c> in "3-GroundPlane".</summary>
    public const string ProductPlacement = "ProductPlacement";

    /// <summary>Carries <c>ARColorMapping</c> in "ARDrawing".</summary>
    public const string ARColorMapping = "ARColorMapping";

    /// <summary>Carries <c>JsonApiRequest</c> in "Frog Game".</summary>
    public const string JsonApiRequest = "JsonApiRequest";

    /// <summary>Carries the puzzle's <c>GameManager</c> in "SlidingPuzzle".</summary>
    public const string PuzzleGameManager = "GameManager";
}
