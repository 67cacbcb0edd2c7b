using System.Numerics;
using Mobrel.Engine.Scenes;
using Mobrel.Module.Games.WordSearch;

namespace Mobrel.Scenes.WordSearch;

/// <summary>
/// The main menu: the game's title, a big Play button (through the loading screen into the level chosen last, or
/// the first) and a button per level, labelled with the level's name.
/// </summary>
internal static class MenuScene
{
    public static void Build(SceneContext ctx, WordSearchContent content)
    {
        WordSearchUi.Camera(ctx, WordSearchPalette.Sky);
        var click = WordSearchUi.Sound(ctx, "Click", content.Click);
        var canvas = WordSearchUi.Canvas(ctx, "MenuCanvas");
        var root = canvas.Transform;
        WordSearchUi.Fill(root, "Background", WordSearchPalette.Sky);
        WordSearchUi.Box(root, "Sun", new Vector2(470, 880), new Vector2(280, 280), WordSearchPalette.SkyDeep, 140);
        WordSearchUi.Label(root, "Title", "WORD\nSEARCH", new Vector2(0, 620), new Vector2(1000, 360), 150, WordSearchPalette.Ink, bold: true);
        WordSearchUi.Label(root, "Subtitle", "Find the hidden words!", new Vector2(0, 390), new Vector2(1000, 100), 64, WordSearchPalette.Ink);

        // Leaving a paused game keeps game time stopped; the way to the loading screen starts it again, or the
        // loading screen would wait for ever.
        var engine = ctx.Engine;
        WordSearchUi.Button(root, "Play", "PLAY", new Vector2(0, 190), new Vector2(640, 200), WordSearchPalette.Green, click, () =>
        {
            engine.Time.TimeScale = 1f;
            engine.Scenes.LoadScene(WordSearchScenesIndex.Loading);
        }, 96);

        WordSearchUi.Label(root, "LevelsHeading", "Levels", new Vector2(0, 10), new Vector2(1000, 100), 64, WordSearchPalette.Ink, bold: true);
        const float buttonWidth = 460, buttonHeight = 160, gapX = 40, gapY = 40;
        int count = content.Levels.Count;
        int columns = count <= 3 ? 1 : 2;
        int rows = (count + columns - 1) / columns;
        float rowStep = MathF.Min(buttonHeight + gapY, 680f / MathF.Max(1, rows));
        float height = MathF.Min(buttonHeight, rowStep - 16);
        for (int k = 0; k < count; k++)
        {
            int row = k / columns, column = k % columns;
            float x = columns == 1 ? 0 : (column == 0 ? -1 : 1) * (buttonWidth + gapX) / 2;
            float y = -120 - row * rowStep;
            var name = content.Levels[k].Name;
            var colour = WordSearchPalette.LevelColours[k % WordSearchPalette.LevelColours.Length];
            var button = WordSearchUi.Button(root, "Level " + name, name, new Vector2(x, y), new Vector2(buttonWidth, height), colour, click, null, 60);
            var choose = button.SceneObject.AddComponent<Select_Level>();
            button.OnClick.AddListener(choose.ChooseLevel);
        }
        WordSearchUi.Tiles(root, "PLAY", -850, 110, k => k % 2 == 0);
    }
}
