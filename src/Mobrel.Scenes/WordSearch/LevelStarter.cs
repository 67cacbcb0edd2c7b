using Mobrel.Engine.Core;
using Mobrel.Module.Games.WordSearch;

namespace Mobrel.Scenes.WordSearch;

/// <summary>
/// Starts the game scene's level as the scene opens: the level chosen last when it names one of the lists, the
/// first list otherwise (nothing chosen yet, or a name that is not a list). The choice is stored back as the level
/// played, so the win panel's next-level step continues from it. Then the "find the words" banner shows.
/// </summary>
public sealed class LevelStarter : Behaviour
{
    public Level_Info? levels;

    public GM? gameManager;

    /// <summary>The level that was started.</summary>
    public string? StartedLevel { get; private set; }

    protected override void Start()
    {
        if (levels is null || levels.Dicts.Length == 0)
        {
            Engine.Log.Error("The word search cannot start: the game scene has no word lists.");
            return;
        }
        var chosen = Level_Info.oDname;
        bool known = chosen is not null && Array.Exists(levels.Dicts, d => d.Name == chosen);
        var name = known ? chosen! : levels.Dicts[0].Name;
        Level_Info.oDname = name;
        StartedLevel = name;
        levels.SetDict(name);
        gameManager?.ShowListofWords();
    }
}
