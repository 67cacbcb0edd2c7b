using Mobrel.Engine.Core;
using Mobrel.Engine.Logging;

namespace Mobrel.Module.Games.WordSearch;

/// <summary>
/// The word-search levels: the grid settings every level shares, the word lists in level order, and the level
/// being played. The chosen list and its name are process-wide so that they survive the reload of the game scene.
/// </summary>
public sealed class Level_Info : Behaviour
{
    // The start values are set in one place, ResetStatics, which also runs when the class is first used.
    static Level_Info() => ResetStatics();

    /// <summary>Rows of every level's grid (7).</summary>
    public static int GridX;

    /// <summary>Columns of every level's grid (7).</summary>
    public static int GridY;

    /// <summary>Distinct words each level tries to draw (10).</summary>
    public static int maximum_words;

    /// <summary>The word list of the level being played; read when a level starts.</summary>
    public static TextResource? ODict;

    /// <summary>The name of the level chosen last.</summary>
    public static string? oDname;

    /// <summary>The word lists, one per level, in level order; a list's name is its level's name.</summary>
    public TextResource[] Dicts = [];

    /// <summary>The game scene's game manager.</summary>
    public GM? gameManager;

    /// <summary>Chooses the word list named <paramref name="name"/> and starts the level.</summary>
    public void SetDict(string name)
    {
        foreach (var dict in Dicts)
        {
            // With two lists of one name the later one wins, as the scan goes on.
            if (dict is not null && dict.Name == name)
            {
                Engine.Log.Info(name);
                ODict = dict;
            }
        }
        if (gameManager is null)
        {
            Engine.Log.Error($"Level '{LogText.Outside(name)}' cannot start: the level settings have no game manager.");
            return;
        }
        gameManager.GameStarted(name);
    }

    /// <summary>The next-level button: moves on to the list after the one played (the first after the last).</summary>
    public void SelectAnotherLevel()
    {
        Engine.Time.TimeScale = 1f;
        if (Dicts.Length == 0)
        {
            Engine.Log.Error("There is no next level: the level settings hold no word lists.");
            return;
        }
        int k = Array.FindIndex(Dicts, d => d is not null && d.Name == oDname);
        int next = k < 0 || k == Dicts.Length - 1 ? 0 : k + 1;
        oDname = Dicts[next]?.Name ?? "";
        SetDict(oDname);
        Engine.Scenes.LoadScene(WordSearchScenesIndex.Game);
    }

    /// <summary>Puts the process-wide level state at its start; the one place its start values are written.</summary>
    public static void ResetStatics()
    {
        GridX = 7;
        GridY = 7;
        maximum_words = 10;
        ODict = null;
        oDname = null;
    }
}
