using Mobrel.Engine.Scenes;
using Mobrel.Module.Games.WordSearch;

namespace Mobrel.Scenes.WordSearch;

/// <summary>
/// The word-search screens. They open each other by build index, so they must be the first three scenes of the
/// catalogue: the main menu (0), the loading screen (1) and the game (2).
/// </summary>
public static class WordSearchScenes
{
    public const string Menu = "WordSearchMenu";
    public const string Loading = "WordSearchLoading";
    public const string Game = "WordSearchGame";

    /// <summary>Registers the menu, the loading screen and the game, in that order, as the catalogue's first scenes.</summary>
    public static void Register(SceneCatalog catalog, WordSearchContent content)
    {
        if (catalog.Count != 0)
            throw new InvalidOperationException($"The word-search scenes open each other by build index and must come first in the catalogue; it already holds {catalog.Count} scenes.");
        Check(catalog.Register(Menu, ctx => MenuScene.Build(ctx, content)), WordSearchScenesIndex.MainMenu);
        Check(catalog.Register(Loading, ctx => LoadingScene.Build(ctx, content)), WordSearchScenesIndex.Loading);
        Check(catalog.Register(Game, ctx => GameScene.Build(ctx, content)), WordSearchScenesIndex.Game);
    }

    private static void Check(int actual, int expected)
    {
        if (actual != expected) throw new InvalidOperationException($"A word-search scene got build index {actual} instead of {expected}.");
    }
}
