using Mobrel.Engine.Core;
using Mobrel.Engine.Scenes;
using Mobrel.Scenes.Animation;
using Mobrel.Scenes.Ar;
using Mobrel.Scenes.Entry;
using Mobrel.Scenes.Puzzle;
using Mobrel.Scenes.Resources;
using Mobrel.Scenes.VrMode;
using Mobrel.Scenes.WordSearch;

namespace Mobrel.Scenes;

/// <summary>
/// The app's scene catalogue. Order matters: the word-search game opens its scenes by build index, so its menu,
/// loading and game scenes come first (0, 1, 2); the rest are opened by name.
/// </summary>
public static class AppScenes
{
    /// <summary>Registers every scene; the word search uses <paramref name="wordSearch"/> (its built-in lists when null).</summary>
    public static void Register(SceneCatalog catalog, WordSearchContent? wordSearch = null)
    {
        WordSearchScenes.Register(catalog, wordSearch ?? WordSearchContent.BuiltIn());
        EntryScenes.Register(catalog);
        VrModeScene.Register(catalog);
        PuzzleScenes.Register(catalog);
        ArScenes.Register(catalog);
        Frog.LocalQuizScene.Register(catalog);
        SpinningCubeScene.Register(catalog);
    }

    /// <summary>The built-in resources the scenes load by path, from the sample content folder when there is one.</summary>
    public static void RegisterResources(GameEngine engine, string? contentFolder)
    {
        Strings.AppStrings.Install(engine);
        BuiltinResources.RegisterShared(engine, contentFolder);
        Sound.SoundBoard.Install(engine, contentFolder);
        ColouringPageLibrary.Register(engine, contentFolder);
        FrogBoardResources.Register(engine, contentFolder);
        if (contentFolder is not null) PuzzleResources.Register(engine, contentFolder);
    }
}
