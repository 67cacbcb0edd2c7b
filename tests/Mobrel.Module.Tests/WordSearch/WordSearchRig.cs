/*
 * Builds the scene that the word-search tests run in, either directly in an engine or through a
 * catalogue of three scenes. Both factories attach a log and scripted input and lead to Build,
 * which creates the objects, wires them together and stores them in the rig's properties. Tests
 * then start a level through Levels, or call BuildEmptyGrid and SetRows for a grid with known
 * letters. The cell helpers work only after one of these has made the grid.
 */
using System.Numerics;
using Mobrel.Engine.Audio;
using Mobrel.Engine.Core;
using Mobrel.Engine.Input;
using Mobrel.Engine.Logging;
using Mobrel.Engine.UI;
using Mobrel.Module.Games.WordSearch;

namespace Mobrel.Module.Tests.WordSearch;

/// <summary>
/// A small word-search game scene built in code: a canvas with a title, an origin marker, a cell template (cell →
/// number object "1" → letter with its selection component), the game manager, the level settings, panels and sounds.
/// </summary>
internal sealed class WordSearchRig
{
    public const float CellSize = 100f;
    /// <summary>
    /// Centre of cell [0, 0]. With a pitch of 140, seven columns run from -420 to -420 + 6 × 140 =
    /// 420, centred on the canvas.
    /// </summary>
    public static readonly Vector2 Origin = new(-420f, 600f);

    private WordSearchRig(GameEngine engine, MemoryLogSink log)
    {
        Engine = engine;
        Log = log;
    }

    public GameEngine Engine { get; }
    public MemoryLogSink Log { get; }
    public ScriptedInput Input { get; } = new();
    /// <summary>
    /// Replaced, like the other properties set by Build, each time the game scene opens; a
    /// reference taken earlier goes on pointing at the old scene's object.
    /// </summary>
    public GM Gm { get; private set; } = null!;
    public Level_Info Levels { get; private set; } = null!;
    public SceneObject Canvas { get; private set; } = null!;
    public Text Title { get; private set; } = null!;
    public SceneObject Template { get; private set; } = null!;
    public SceneObject WinMenu { get; private set; } = null!;
    public SceneObject PausePanel { get; private set; } = null!;
    public SceneObject ListOfWords { get; private set; } = null!;
    public AudioSource Music { get; private set; } = null!;
    public AudioSource Click { get; private set; } = null!;
    public Text WordsToFind { get; private set; } = null!;

    /// <summary>A rig whose game scene is the open scene (no catalogue).</summary>
    public static WordSearchRig Create(int seed, params TextResource[] lists)
    {
        var engine = new GameEngine(new EngineOptions { RandomSeed = seed });
        var log = new MemoryLogSink();
        engine.Log.AddSink(log);
        var rig = new WordSearchRig(engine, log);
        // Set before anything is built, so no frame runs on another input source.
        engine.Input.Source = rig.Input;
        rig.Build(engine.CreateObject, lists);
        return rig;
    }

    /// <summary>A rig with the three screens registered (menu 0, loading 1, game 2); the game scene is open.</summary>
    public static WordSearchRig CreateWithScenes(int seed, params TextResource[] lists)
    {
        var engine = new GameEngine(new EngineOptions { RandomSeed = seed });
        var log = new MemoryLogSink();
        engine.Log.AddSink(log);
        var rig = new WordSearchRig(engine, log);
        engine.Input.Source = rig.Input;
        // The order of registration gives the build indexes, so these three calls must keep their
        // order.
        engine.Scenes.Catalog.Register("Menu", ctx => ctx.Create("Menu root"));
        engine.Scenes.Catalog.Register("Loading", ctx => ctx.Create("Loading").AddComponent<myLoadingScreen>());
        // Build runs inside the scene's factory, so each opening makes new objects in that scene
        // and updates this rig, with the same lists every time.
        engine.Scenes.Catalog.Register("Game", ctx => rig.Build(ctx.Create, lists));
        engine.Scenes.LoadScene(2);
        // The load takes effect during a step; until then the rig's scene properties are null.
        engine.Step(0.1f);
        return rig;
    }

    /// <summary>
    /// Ends every word with a line break: CAT and DOG give "CAT\nDOG\n". The empty piece after the
    /// last break is the one that is never drawn, so all the given words can be.
    /// </summary>
    public static TextResource List(string name, params string[] words) => new(name, string.Concat(words.Select(w => w + "\n")));

    /// <summary>
    /// Row first, then column, both from 0. The '!' only silences the compiler: before the grid is
    /// built there is no letter to return.
    /// </summary>
    public Text Cell(int i, int j) => Gm.text[i, j]!;

    public Select SelectAt(int i, int j) => Cell(i, j).SceneObject.GetComponent<Select>()!;

    /// <summary>The grid as seven strings, one per row.</summary>
    public string[] Rows()
    {
        var rows = new string[GM.GridX];
        for (int i = 0; i < GM.GridX; i++)
        {
            var sb = new System.Text.StringBuilder();
            // Each cell holds one character, so the position in the string equals the column.
            for (int j = 0; j < GM.GridY; j++) sb.Append(Cell(i, j).Content);
            rows[i] = sb.ToString();
        }
        return rows;
    }

    /// <summary>Fills the grid's letters from seven row strings.</summary>
    public void SetRows(params string[] rows)
    {
        // Cells beyond the given rows or letters keep what they have, while rows or strings larger
        // than the grid would index outside it.
        for (int i = 0; i < rows.Length; i++)
            for (int j = 0; j < rows[i].Length; j++) Cell(i, j).Content = rows[i][j].ToString();
    }

    /// <summary>Builds the grid without placing words (the cells all read "!").</summary>
    public void BuildEmptyGrid()
    {
        // Sets by hand the values that starting a level would otherwise provide, 100 × 1.4 = 140
        // for the pitch and the marker's position. They must be in place before CreateGrid lays
        // out the cells.
        Gm.posX = CellSize * 1.4f;
        Gm.posY = CellSize * 1.4f;
        Gm.Opos = new Vector3(Origin, 0);
        Gm.alphabets = "ABCDEFGHIJKLMNOPQRSTUVWXYZ";
        Gm.CreateGrid();
    }

    /// <summary>
    /// Takes the way to create an object as a delegate, so that the engine and a scene factory
    /// share one description of the scene.
    /// </summary>
    private void Build(Func<string, Transform?, SceneObject> create, TextResource[] lists)
    {
        var camera = create("Main Camera", null);
        camera.Tag = "MainCamera";
        var cam = camera.AddComponent<Mobrel.Engine.Rendering.Camera>();

        var music = create("Music", null);
        Music = music.AddComponent<AudioSource>();
        // The clip names matter: a test tells the click from the music by the name "click".
        Music.Clip = AudioClip.Tone("music", 440, 1);
        var click = create("Click", null);
        Click = click.AddComponent<AudioSource>();
        Click.Clip = AudioClip.Tone("click", 880, 0.05f);

        Canvas = create("Canvas", null);
        var canvasRect = Canvas.UseTransform<RectTransform>();
        Canvas.AddComponent<Canvas>();
        // The width of 1080 shows up in the start log, together with its half, 540.
        canvasRect.SizeDelta = new Vector2(1080, 1920);
        var title = create("Title", Canvas.Transform);
        title.UseTransform<RectTransform>();
        Title = title.AddComponent<Text>();
        var words = create("Words", Canvas.Transform);
        words.UseTransform<RectTransform>();
        WordsToFind = words.AddComponent<Text>();
        var marker = create("Origin", Canvas.Transform);
        var markerRect = marker.UseTransform<RectTransform>();
        markerRect.LocalPosition = new Vector3(Origin, 0);

        WinMenu = Panel(create, "Win");
        PausePanel = Panel(create, "Pause");
        ListOfWords = Panel(create, "List of words");

        // The templates come from the engine and not from the create delegate, in both ways of
        // building.
        Template = Engine.CreateTemplate("Cell");
        Template.UseTransform<RectTransform>().SetFixed(new Vector2(0.5f, 0.5f), new Vector2(CellSize, CellSize), Vector2.Zero);
        // The number has to be the first child, because code reaches it as child 0 of a cell; the
        // letter follows as a second child of the same root.
        var number = Engine.CreateTemplate("1", Template.Transform);
        number.UseTransform<RectTransform>();
        var letterObj = Engine.CreateTemplate("Letter", Template.Transform);
        letterObj.UseTransform<RectTransform>().Stretch();
        var letter = letterObj.AddComponent<Text>();
        // White is the colour the cells remember on their first frame and return to after a miss.
        letter.Color = Mobrel.Engine.Rendering.Color.White;
        var select = letterObj.AddComponent<Select>();
        select.text = letter;
        select.clk = Click;

        var gmObj = create("Game Manager", null);
        Gm = gmObj.AddComponent<GM>();
        Gm.canvas = Canvas;
        Gm.obj = Template;
        Gm.rectt = markerRect;
        Gm.WinMenu = WinMenu;
        Gm.pauseMenu = PausePanel;
        Gm.ListOfWords = ListOfWords;
        Gm.Background = Music;
        Gm.WordsToFind = WordsToFind;
        Gm.camera = cam;

        var levels = create("Levels", null);
        Levels = levels.AddComponent<Level_Info>();
        // The order given by the test is kept: it decides which level comes next and which of two
        // lists with one name wins.
        Levels.Dicts = lists;
        Levels.gameManager = Gm;
    }

    private static SceneObject Panel(Func<string, Transform?, SceneObject> create, string name)
    {
        var o = create(name, null);
        // Hidden from the start, so a panel found active later must have been opened by the code
        // under test.
        o.SetActive(false);
        return o;
    }
}
