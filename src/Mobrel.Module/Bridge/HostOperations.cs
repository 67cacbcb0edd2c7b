using Mobrel.Module.Colouring;
using Mobrel.Module.Content;
using Mobrel.Module.Games.Puzzle;
using Mobrel.Module.Placement.Surface;

namespace Mobrel.Module.Bridge;

/// <summary>
/// The operations the host calls on the objects of <see cref="HostObjects"/>: each is the name of the receiving
/// method, so a rename of a receiver shows here (docs/host-messages.md gives each one's payload).
/// </summary>
public static class HostOperations
{
    /// <summary><see cref="HostObjects.SceneSelector"/>: the item's record; opens the scene it calls for.</summary>
    public const string SelectGameSceneFunction = nameof(SelectGameScene.SelectGameSceneFunction);

    /// <summary><see cref="HostObjects.SceneChanger"/>: a scene name; opens it.</summary>
    public const string Changescene = nameof(ChangeScene.Changescene);

    /// <summary><see cref="HostObjects.ContentController"/>: the key and language record; loads that content.</summary>
    public const string StartFunction = nameof(ContentController.startFunction);

    /// <summary><see cref="HostObjects.ARTapToPlace"/> (a record) and <see cref="HostObjects.ProductPlacement"/> ("key_language"): the model to place.</summary>
    public const string SpawnModel = nameof(ARTapToPlace.SpawnModel);

    /// <summary><see cref="HostObjects.ARColorMapping"/>: the colouring page's name.</summary>
    public const string StartDrawing = nameof(ARColorMapping.StartDrawing);

    /// <summary><see cref="HostObjects.PuzzleGameManager"/>: the picture's content key.</summary>
    public const string ARKeyFromHost = nameof(GameManager.ARKeyFromHost);
}
