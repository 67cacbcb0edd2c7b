using Mobrel.Engine.Core;
using Mobrel.Engine.UI;

namespace Mobrel.Module.Games.WordSearch;

/// <summary>A level button of the main menu: its label is the level's name.</summary>
public sealed class Select_Level : Behaviour
{
    /// <summary>
    /// The level's name (its word list's name) when the label shows it translated; null takes the label's text,
    /// which then is the name.
    /// </summary>
    public string? levelName;

    /// <summary>Chooses the level named by the button (its label, or <see cref="levelName"/>) and opens the game scene.</summary>
    public void ChooseLevel()
    {
        Level_Info.oDname = levelName ?? SceneObject.GetComponentInChildren<Text>()?.Content ?? "";
        Engine.Log.Info(Level_Info.oDname);
        Engine.Scenes.LoadScene(WordSearchScenesIndex.Game);
    }
}
