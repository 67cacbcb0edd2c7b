using System.Numerics;
using Mobrel.Engine.Scenes;
using Mobrel.Module.Games.WordSearch;

namespace Mobrel.Scenes.WordSearch;

/// <summary>
/// The main menu: the game's title, a big Play button (through the loading screen into the level chosen last, or
/// the first) and a button per level, labelled with the level's name in the child's language. In a wide window
/// the title and Play keep the left half and the levels the right half.
/// </summary>
internal static class MenuScene
{
    /// <summary>The middle of the levels in a wide window, a little in from the right half's middle (canvas units).</summary>
    private const float WideLevelsX = 440f;

    public static void Build(SceneContext ctx, WordSearchContent content)
    {
        Strings.AppStrings.Install(ctx.Engine);
        WordSearchUi.Camera(ctx, WordSearchPalette.Sky);
        var click = WordSearchUi.Sound(ctx, "Click", content.Click, Sound.SoundBoard.VolumeFor(content.Click, Sound.SoundBoard.ClickShare));
        var canvas = WordSearchUi.Canvas(ctx, "MenuCanvas");
        var root = canvas.Transform;
        WordSearchUi.Fill(root, "Background", WordSearchPalette.Sky);
        // Every place mirrors in a language written right to left: the level columns, and in a wide window the halves.
        var sun = WordSearchUi.Box(root, "Sun", new Vector2(470, 880), new Vector2(280, 280), WordSearchPalette.SkyDeep, 140);
        // In a wide window it sits in the corner, partly past the edges as on a phone, clear of the levels.
        WordSearchUi.Place(sun, new Vector2(900, 480), new Vector2(180, 180), mirror: true);
        var title = WordSearchUi.Say(root, "Title", "ws.title", new Vector2(0, 620), new Vector2(1000, 360), 150, WordSearchPalette.Ink, bold: true);
        WordSearchUi.Place(title, new Vector2(-480, 230), new Vector2(860, 340), mirror: true);
        var subtitle = WordSearchUi.Say(root, "Subtitle", "ws.subtitle", new Vector2(0, 390), new Vector2(1000, 100), 64, WordSearchPalette.Ink);
        WordSearchUi.Place(subtitle, new Vector2(-480, 10), new Vector2(860, 100), mirror: true);

        // Leaving a paused game keeps game time stopped; the way to the loading screen starts it again, or the
        // loading screen would wait for ever.
        var engine = ctx.Engine;
        var play = WordSearchUi.SayButton(root, "Play", "ws.play", new Vector2(0, 190), new Vector2(640, 200), WordSearchPalette.Green, click, () =>
        {
            engine.Time.TimeScale = 1f;
            engine.Scenes.LoadScene(WordSearchScenesIndex.Loading);
        }, 96);
        WordSearchUi.Place(play, new Vector2(-480, -170), new Vector2(600, 190), mirror: true);

        var heading = WordSearchUi.Say(root, "LevelsHeading", "ws.levels", new Vector2(0, 10), new Vector2(1000, 100), 64, WordSearchPalette.Ink, bold: true);
        WordSearchUi.Place(heading, new Vector2(WideLevelsX, 400), new Vector2(600, 100), mirror: true);
        const float buttonWidth = 460, buttonHeight = 160, gapX = 40, gapY = 40;
        int count = content.Levels.Count;
        int columns = count <= 3 ? 1 : 2;
        int rows = (count + columns - 1) / columns;
        float rowStep = MathF.Min(buttonHeight + gapY, 680f / MathF.Max(1, rows));
        float height = MathF.Min(buttonHeight, rowStep - 16);
        // The right half of a wide window is a little lower than the portrait list's room.
        float wideStep = MathF.Min(buttonHeight + gapY, 720f / MathF.Max(1, rows));
        float wideHeight = MathF.Min(buttonHeight, wideStep - 24);
        const float wideWidth = buttonWidth - 60;
        for (int k = 0; k < count; k++)
        {
            int row = k / columns, column = k % columns;
            float dx = columns == 1 ? 0 : (column == 0 ? -1 : 1) * (buttonWidth + gapX) / 2;
            float y = -120 - row * rowStep;
            var name = content.Levels[k].Name;
            var colour = WordSearchPalette.LevelColours[k % WordSearchPalette.LevelColours.Length];
            // The label shows the level's translated name where the tables have one; the button keeps the list's name.
            var key = "ws.level." + name;
            var button = engine.Strings.Has(key)
                ? WordSearchUi.SayButton(root, "Level " + name, key, new Vector2(dx, y), new Vector2(buttonWidth, height), colour, click, null, 60)
                : WordSearchUi.Button(root, "Level " + name, name, new Vector2(dx, y), new Vector2(buttonWidth, height), colour, click, null, 60);
            // Rows fill from the reading side; the outer column keeps a thumb's width from the screen's edge.
            float wideDx = columns == 1 ? 0 : (column == 0 ? -1 : 1) * (wideWidth + gapX) / 2;
            WordSearchUi.Place(button, new Vector2(WideLevelsX + wideDx, 250 - row * wideStep), new Vector2(wideWidth, wideHeight), mirror: true);
            var choose = button.SceneObject.AddComponent<Select_Level>();
            choose.levelName = name;
            button.OnClick.AddListener(choose.ChooseLevel);
        }
        WordSearchUi.Tiles(root, "PlayTiles", "ws.tiles.play", -850, 110, k => k % 2 == 0, out var tiles);
        WordSearchUi.Place(tiles, new Vector2(-480, -420), mirror: true);
    }
}
