using Mobrel.Engine.Core;
using Mobrel.Engine.UI;

namespace Mobrel.Module.Games.WordSearch;

/// <summary>A level button of the main menu: its label is the level's name.</summary>
public sealed class Select_Level : Behaviour
{
    /// <summary>Chooses the level named by the button's label and opens the game scene.</summary>
    public void ChooseLevel()
    {
        Level_Info.oDname = SceneObject.GetComponentInChildren<Text>()?.Content ?? "";
        Engine.Log.Info(Level_Info.oDname);
        Engine.Scenes.LoadScene(WordSearchScenesIndex.Game);
    }
}
