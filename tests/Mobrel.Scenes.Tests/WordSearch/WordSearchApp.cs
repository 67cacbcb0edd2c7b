/*
 * Drives the word-search game in a headless engine for the tests. Open builds the engine,
 * registers the scenes and loads one; after that, gestures are queued as scripted touches and the
 * engine is stepped until they are used up. Helpers turn grid cells and object names into screen
 * points, and find a word in the grid so that a test can drag along it. Cells are addressed as
 * (row, column), each from 0 to 6.
 */
using System.Numerics;
using Mobrel.Engine.Audio;
using Mobrel.Engine.Core;
using Mobrel.Engine.Input;
using Mobrel.Engine.Logging;
using Mobrel.Engine.UI;
using Mobrel.Module.Games.WordSearch;
using Mobrel.Scenes.WordSearch;

namespace Mobrel.Scenes.Tests.WordSearch;

/// <summary>
/// The three word-search screens in a headless engine on a 540 × 960 portrait screen, driven by scripted touches
/// through the real event system.
/// </summary>
internal sealed class WordSearchApp
{
    public const float Frame = 1 / 60f;

    private WordSearchApp(GameEngine engine, MemoryLogSink log)
    {
        Engine = engine;
        Log = log;
    }

    public GameEngine Engine { get; }
    public MemoryLogSink Log { get; }
    public ScriptedInput Input { get; } = new();

    /// <summary>
    /// The order of the lists is the order of the levels.
    /// </summary>
    public static readonly WordSearchContent Fixture = new(
        [
            List("PETS", "CAT", "DOG", "FISH", "BIRD", "HAMSTER", "RABBIT"),
            List("FOOD", "BREAD", "RICE", "SOUP", "EGG", "MILK"),
            List("SKY", "SUN", "MOON", "STAR", "CLOUD", "RAIN"),
        ],
        AudioClip.Tone("click", 1000, 0.05f),
        AudioClip.Tone("music", 440, 2f));

    /// <summary>
    /// Every word ends with a line break, so "CAT", "DOG" becomes "CAT\nDOG\n" and an empty word
    /// becomes a blank line.
    /// </summary>
    public static TextResource List(string name, params string[] words) => new(name, string.Concat(words.Select(w => w + "\n")));

    /// <summary>An engine with the word-search scenes registered, with scene <paramref name="open"/> open.</summary>
    public static WordSearchApp Open(int seed, int open = 2, WordSearchContent? content = null, string? language = null, int width = 540, int height = 960)
    {
        // The fixed seed makes the random grid the same on every run.
        var engine = new GameEngine(new EngineOptions { RandomSeed = seed });
        engine.Screen.Width = width;
        engine.Screen.Height = height;
        // Without a language the app's string tables are not installed at all.
        if (language is not null)
        {
            Mobrel.Scenes.Strings.AppStrings.Install(engine);
            engine.Strings.SetLanguage(language);
        }
        var log = new MemoryLogSink();
        engine.Log.AddSink(log);
        var app = new WordSearchApp(engine, log);
        engine.Input.Source = app.Input;
        // The catalog must know the scenes before LoadScene asks for one by its number.
        WordSearchScenes.Register(engine.Scenes.Catalog, content ?? Fixture);
        engine.Scenes.LoadScene(open);
        engine.Step(Frame);
        return app;
    }

    /// <summary>
    /// Looked up on every access, because a scene change replaces the manager; it throws on screens
    /// that have none, such as the menu.
    /// </summary>
    public GM Gm => Engine.FindObjectOfType<GM>() ?? throw new InvalidOperationException("No game manager in " + Engine.Scenes.ActiveScene);

    public Text Cell(int i, int j) => Gm.text[i, j]!;

    public string[] Rows() => Enumerable.Range(0, 7).Select(i => string.Concat(Enumerable.Range(0, 7).Select(j => Cell(i, j).Content))).ToArray();

    public Vector2 CellCentre(int i, int j) => ((RectTransform)Gm.chars[i, j]!.Transform).ScreenRect.Center;

    public Vector2 CentreOf(string objectName) =>
        ((RectTransform)(Engine.Find(objectName) ?? throw new InvalidOperationException($"No active '{objectName}'")).Transform).ScreenRect.Center;

    public void Run(int frames = 1) => Engine.Run(frames, Frame);

    /// <summary>Runs until the scripted touches are used up, plus one frame.</summary>
    public void RunScript()
    {
        while (Input.PendingFrames > 0) Engine.Step(Frame);
        // The extra frame lets the game react to the last touch before a test looks at the result.
        Engine.Step(Frame);
    }

    public void Tap(string objectName)
    {
        Input.Tap(CentreOf(objectName));
        RunScript();
    }

    /// <summary>Presses on the first cell, slides through the others in order (several moves between each), lifts.</summary>
    public void Drag(params (int I, int J)[] cells) => DragThrough(cells.Select(c => CellCentre(c.I, c.J)).ToArray());

    /// <summary>Like <see cref="Drag"/>, but the finger stays down at the last cell.</summary>
    public void Hold(params (int I, int J)[] cells) => DragThrough(cells.Select(c => CellCentre(c.I, c.J)).ToArray(), release: false);

    public void DragThrough(params Vector2[] points) => DragThrough(points, release: true);

    /// <summary>
    /// Needs at least one point. Three points queue 1 press, 2 × 8 moves and, when released, 1
    /// lift: 18 touch frames.
    /// </summary>
    public void DragThrough(Vector2[] points, bool release)
    {
        var start = points[0];
        // StartPosition stays at the first point for the whole gesture, as it would for a real
        // finger.
        Input.Touches(new Touch(0, start, Vector2.Zero, TouchPhase.Began) { StartPosition = start });
        var last = start;
        for (int k = 1; k < points.Length; k++)
        {
            // Eight small moves per stretch make the finger pass over what lies between two points
            // instead of jumping, so cells on the way get their events too.
            for (int s = 1; s <= 8; s++)
            {
                var p = Vector2.Lerp(points[k - 1], points[k], s / 8f);
                // The delta is measured from the previous move, not from the start.
                Input.Touches(new Touch(0, p, p - last, TouchPhase.Moved) { StartPosition = start });
                last = p;
            }
        }
        if (release) Input.Touches(new Touch(0, last, Vector2.Zero, TouchPhase.Ended) { StartPosition = start });
        while (Input.PendingFrames > 0) Engine.Step(Frame);
        // A held finger gets no extra frame, so the state is left just as the last move made it.
        if (release) Engine.Step(Frame);
    }

    /// <summary>Where the word reads in the grid: start cell and step, in any of the eight directions.</summary>
    public (int I, int J, int Di, int Dj) Locate(string word)
    {
        // The letters are read once, since building the rows looks up all 49 cells.
        var rows = Rows();
        (int, int)[] directions = [(0, 1), (0, -1), (1, 0), (-1, 0), (1, 1), (-1, -1), (1, -1), (-1, 1)];
        // Cells are tried row by row, and the first match wins when a word can be read in more
        // than one place.
        for (int i = 0; i < 7; i++)
            for (int j = 0; j < 7; j++)
                foreach (var (di, dj) in directions)
                {
                    int t = 0;
                    while (t < word.Length)
                    {
                        int r = i + t * di, c = j + t * dj;
                        // The bounds are tested before the letter, which keeps the indexing valid
                        // when a direction runs off the grid.
                        if (r < 0 || r > 6 || c < 0 || c > 6 || rows[r][c] != word[t]) break;
                        t++;
                    }
                    // The full length is reached only if no letter failed. An empty word therefore
                    // matches at once at (0, 0) with step (0, 1).
                    if (t == word.Length) return (i, j, di, dj);
                }
        throw new InvalidOperationException($"'{word}' is not in the grid");
    }

    /// <summary>
    /// Lists the cells in reading order: a three-letter word starting at (2, 5) with step (0, -1)
    /// gives (2, 5), (2, 4), (2, 3).
    /// </summary>
    public (int I, int J)[] PathOf(string word)
    {
        var (i, j, di, dj) = Locate(word);
        return Enumerable.Range(0, word.Length).Select(t => (i + t * di, j + t * dj)).ToArray();
    }
}
