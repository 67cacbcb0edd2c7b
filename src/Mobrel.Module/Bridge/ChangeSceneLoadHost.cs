using Mobrel.Engine.Core;
using Mobrel.Module.Games.Puzzle;
using Mobrel.Module.Placement.Ground;

namespace Mobrel.Module.Bridge;

/// <summary>Scene change for the puzzle's "show it in AR" control: opens the AR back-end choice.</summary>
public sealed class ChangeSceneLoadHost : Behaviour
{
    /// <summary>The scene that picks the AR back end and continues to the AR content scene.</summary>
    public const string AR_ENTRY_SCENE = "SwitchARBackend";

    /// <summary>Loads "SwitchARBackend" (replacing this scene) and hands the puzzle's key to the placement's slot.</summary>
    public void changeScene()
    {
        Engine.Scenes.LoadScene(AR_ENTRY_SCENE);
        ProductPlacement.LeaveForNextScene(Engine, GameManager.ARKey);
    }
}
