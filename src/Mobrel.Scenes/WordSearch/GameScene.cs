using System.Numerics;
using Mobrel.Engine.Audio;
using Mobrel.Engine.Core;
using Mobrel.Engine.Scenes;
using Mobrel.Engine.UI;
using Mobrel.Module.Games.WordSearch;

namespace Mobrel.Scenes.WordSearch;

/// <summary>
/// The game: the level title and a pause button at the top, the 7 × 7 letter grid on a board, the words still to
/// find below it; over them the win panel, the pause panel and the "find the words" banner.
/// </summary>
internal static class GameScene
{
    /// <summary>Width and height of a letter tile; neighbouring tiles' centres are 1.4 tiles apart.</summary>
    public const float TileSize = 92f;

    private const float Spacing = TileSize * 1.4f;
    private static readonly float GridSpan = 6 * Spacing + TileSize;
    private const float GridTop = 750f;
    private const float BoardPadding = 20f;

    /// <summary>In a wide window: the board's centre (left half, low enough to clear the back control).</summary>
    private static readonly Vector2 WideBoardCentre = new(-450, -62);

    public static void Build(SceneContext ctx, WordSearchContent content)
    {
        Strings.AppStrings.Install(ctx.Engine);
        WordSearchUi.Camera(ctx, WordSearchPalette.Sky);
        // Within their shares of the mix, beside the sound board's sounds and voice.
        var click = WordSearchUi.Sound(ctx, "Click", content.Click, Sound.SoundBoard.VolumeFor(content.Click, Sound.SoundBoard.ClickShare));
        var music = WordSearchUi.Sound(ctx, "Music", content.Music, Sound.SoundBoard.VolumeFor(content.Music, Sound.SoundBoard.MusicShare));

        var canvas = WordSearchUi.Canvas(ctx, "GameCanvas");
        var root = canvas.Transform;
        WordSearchUi.Fill(root, "Background", WordSearchPalette.Sky);
        // The first text under the canvas is the level title; it shows the level's name in the child's language.
        // It keeps clear of the host's back control (top left, top right in a language written right to left)
        // and of the pause button on the other side.
        var title = WordSearchUi.Label(root, "LevelTitle", "", new Vector2(50, 855), new Vector2(620, 150), 96, WordSearchPalette.Ink, bold: true);
        title.BestFit = true;
        title.SceneObject.AddComponent<LevelTitle>().label = title;
        // In a wide window it stays over the words (the board's side has the back or pause control above it).
        WordSearchUi.Place(title, new Vector2(400, 440), new Vector2(560, 130), mirror: true, mirrorLandscape: false);
        float boardSize = GridSpan + 2 * BoardPadding;
        float boardCentreY = GridTop - boardSize / 2;
        var board = WordSearchUi.Box(root, "Board", new Vector2(0, boardCentreY), new Vector2(boardSize, boardSize), WordSearchPalette.Board, 48);
        WordSearchUi.Place(board, WideBoardCentre);
        var wordsToFind = WordsPanel(root, GridTop - boardSize - 30);

        // The grid is laid out from this marker when the level starts, so it follows the board's place.
        var marker = UIFactory.Element(root, "GridOrigin", new Vector2(TileSize, TileSize));
        marker.AnchoredPosition = new Vector2(-GridSpan / 2 + TileSize / 2, GridTop - BoardPadding - TileSize / 2);
        WordSearchUi.Place(marker, WideBoardCentre + new Vector2(-GridSpan / 2 + TileSize / 2, boardSize / 2 - BoardPadding - TileSize / 2));

        var overlay = WordSearchUi.Canvas(ctx, "OverlayCanvas", sortingOrder: 10).Transform;
        var listOfWords = Banner(overlay);
        var pausePanel = GamePanels.Pause(overlay, click, out var pauseMenu);
        var levels = ctx.Create("Levels").AddComponent<Level_Info>();
        var winMenu = GamePanels.Win(overlay, click, levels, pauseMenu);

        var gm = ctx.Create("Game Manager").AddComponent<GM>();
        gm.canvas = canvas.SceneObject;
        var colours = ctx.Create("Found Words").AddComponent<FoundWordColours>();
        var engine = ctx.Engine;
        colours.WordFound += () => Sound.SoundBoard.Of(engine)?.Play(Sound.SoundCue.Found);
        colours.WrongRunMade += () => Sound.SoundBoard.Of(engine)?.Play(Sound.SoundCue.Wrong);
        gm.obj = CellTemplate(ctx.Engine, click, colours);
        gm.rectt = marker;
        gm.WinMenu = winMenu;
        gm.pauseMenu = pausePanel;
        gm.ListOfWords = listOfWords;
        gm.Background = music;
        gm.WordsToFind = wordsToFind;
        gm.camera = ctx.Engine.FindWithTag(Tags.MainCamera)?.GetComponent<Mobrel.Engine.Rendering.Camera>();

        var pause = WordSearchUi.Button(root, "PauseButton", "II", new Vector2(455, 855), new Vector2(130, 130), WordSearchPalette.Orange, click, gm.PauseMenu, 60);
        WordSearchUi.Place(pause, new Vector2(880, 460), new Vector2(120, 120), mirror: true);

        // The level names stay the lists' names; the words are the child's language's where it has lists.
        levels.Dicts = content.LevelsFor(ctx.Engine.Strings.Language).ToArray();
        levels.gameManager = gm;
        var starter = levels.SceneObject.AddComponent<LevelStarter>();
        starter.levels = levels;
        starter.gameManager = gm;
    }

    private static Text WordsPanel(Transform root, float top)
    {
        const float bottom = -935f;
        float height = top - bottom;
        var panel = WordSearchUi.Box(root, "WordsPanel", new Vector2(0, (top + bottom) / 2), new Vector2(980, height), WordSearchPalette.Card, 48);
        // Beside the board in a wide window, as tall as the board.
        const float wideHeight = 800f;
        WordSearchUi.Place(panel, new Vector2(470, -100), new Vector2(860, wideHeight));
        const float inset = 20f, fontSize = 52f;
        // The list starts with an empty line; the heading sits on it.
        var heading = WordSearchUi.Say(panel.Transform, "WordsHeading", "ws.findTheseWords", new Vector2(0, height / 2 - inset - fontSize * 0.6f),
            new Vector2(900, fontSize * 1.2f), 48, WordSearchPalette.Orange, bold: true);
        WordSearchUi.Place(heading, new Vector2(0, wideHeight / 2 - inset - fontSize * 0.6f), new Vector2(800, fontSize * 1.2f));
        var words = WordSearchUi.Label(panel.Transform, "WordsToFind", "", Vector2.Zero, new Vector2(940, height - 2 * inset), fontSize,
            WordSearchPalette.Ink, bold: true, alignment: TextAnchor.UpperCenter);
        words.Wrap = false;
        // Ten words in one column are taller than the portrait panel: they shrink to fit.
        words.BestFit = true;
        WordSearchUi.Place(words, Vector2.Zero, new Vector2(800, wideHeight - 2 * inset));
        return words;
    }

    private static SceneObject Banner(Transform overlay)
    {
        var banner = UIFactory.Element(overlay, "ListOfWords");
        banner.Stretch();
        banner.SceneObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        var box = WordSearchUi.Box(banner, "BannerBox", new Vector2(0, 330), new Vector2(900, 220), WordSearchPalette.Orange, 70);
        WordSearchUi.Place(box, WideBoardCentre);
        var line = WordSearchUi.Say(box.Transform, "BannerText", "ws.banner", Vector2.Zero, new Vector2(820, 200), 72, WordSearchPalette.Card, bold: true);
        Sound.SpokenText.On(line);
        banner.SceneObject.SetActive(false);
        return banner.SceneObject;
    }

    /// <summary>
    /// The letter tile the grid is cloned from: the tile, its number object "1" (first child, named after the cell
    /// number once cloned) and the letter, which catches the pointer and carries the selection.
    /// </summary>
    private static SceneObject CellTemplate(GameEngine engine, AudioSource click, FoundWordColours colours)
    {
        var cell = engine.CreateTemplate("Cell");
        cell.Layer = Layers.UI;
        cell.UseTransform<RectTransform>().SetFixed(WordSearchUi.Centre, new Vector2(TileSize, TileSize), Vector2.Zero);
        var tile = cell.AddComponent<Image>();
        tile.Color = WordSearchPalette.Tile;
        tile.CornerRadius = 22;
        tile.RaycastTarget = false;

        var number = engine.CreateTemplate("1", cell.Transform);
        number.UseTransform<RectTransform>().Stretch();

        var letterObj = engine.CreateTemplate("Letter", cell.Transform);
        letterObj.Layer = Layers.UI;
        letterObj.UseTransform<RectTransform>().Stretch();
        var letter = letterObj.AddComponent<Text>();
        letter.Content = GM.Empty;
        letter.FontSize = 64;
        letter.Bold = true;
        letter.Color = WordSearchPalette.Letter;
        letter.Wrap = false;
        letter.RaycastTarget = true;
        var select = letterObj.AddComponent<Select>();
        select.text = letter;
        select.clk = click;
        letterObj.AddComponent<CellPointerBinding>().select = select;

        var look = cell.AddComponent<CellLook>();
        look.tile = tile;
        look.letter = letter;
        look.words = colours;
        return cell;
    }
}
