namespace Mobrel.Module.Games.WordSearch;

/// <summary>The build indices the word-search screens open each other by.</summary>
public static class WordSearchScenesIndex
{
    /// <summary>The main menu with a button per level.</summary>
    public const int MainMenu = 0;

    /// <summary>The loading screen that leads into the game.</summary>
    public const int Loading = 1;

    /// <summary>The game scene.</summary>
    public const int Game = 2;
}
