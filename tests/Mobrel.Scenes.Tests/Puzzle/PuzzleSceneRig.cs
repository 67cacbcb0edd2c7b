/*
 * Sets up the puzzle scene for tests and turns board positions into screen pixels for taps. The
 * constructor fixes the screen size, the language and the pictures before it loads the scene, then
 * runs one frame so that the objects can be found. After that a test sends a key, steps in frames
 * of Dt and reads the game, the input and the log through the properties.
 */
using System.Numerics;
using Mobrel.Engine.Core;
using Mobrel.Engine.Input;
using Mobrel.Engine.Logging;
using Mobrel.Engine.Rendering;
using Mobrel.Engine.UI;
using Mobrel.Module.Bridge;
using Mobrel.Module.Games.Puzzle;
using Mobrel.Scenes.Puzzle;

namespace Mobrel.Scenes.Tests.Puzzle;

/// <summary>The real puzzle scene in a headless engine with a portrait 540 × 960 screen.</summary>
internal sealed class PuzzleSceneRig
{
    /// <summary>
    /// An eighth of a second has an exact binary value, so frame times add up without rounding:
    /// eight frames are exactly one second.
    /// </summary>
    public const float Dt = 0.125f;

    public PuzzleSceneRig(Action<GameEngine>? registerPictures = null, string? language = null, int width = 540, int height = 960)
    {
        Engine = new GameEngine(new EngineOptions { RandomSeed = 5 });
        Engine.Log.AddSink(Log);
        Engine.Input.Source = Input;
        Engine.Screen.Width = width;
        Engine.Screen.Height = height;
        if (language is not null)
        {
            Mobrel.Scenes.Strings.AppStrings.Install(Engine);
            Engine.Strings.SetLanguage(language);
        }
        (registerPictures ?? (e => PuzzleResources.RegisterPicture(e, "butterfly", Picture(64, 64))))(Engine);
        PuzzleScenes.Register(Engine.Scenes.Catalog);
        // A scene with a single object under the AR entry name, so that the AR button has
        // something to open.
        Engine.Scenes.Catalog.Register(ChangeSceneLoadHost.AR_ENTRY_SCENE, ctx => ctx.Create("AR support check"));
        Engine.Scenes.LoadScene(PuzzleScenes.SCENE_NAME);
        Engine.Step(Dt);
    }

    public GameEngine Engine { get; }
    public ScriptedInput Input { get; } = new();
    public MemoryLogSink Log { get; } = new();

    /// <summary>
    /// Looked up at each read, so it works only while the puzzle scene is open.
    /// </summary>
    public GameManager Game => Engine.Find(PuzzleScenes.GAME_OBJECT_NAME)!.GetComponent<GameManager>()!;
    public Camera Camera => Engine.FindMainCamera<Camera>()!;
    public Transform Board => Engine.Find("Board")!.Transform;

    public void SendKey(string key)
    {
        Engine.Host.Post(PuzzleScenes.GAME_OBJECT_NAME, "ARKeyFromHost", key);
        Engine.Step(Dt);
    }

    public void Step(int frames = 1) => Engine.Run(frames, Dt);

    /// <summary>Screen pixel of a point in the board's local space.</summary>
    public Vector2 ScreenOf(Vector3 boardLocal)
    {
        var s = Camera.WorldToScreenPoint(Board.TransformPoint(boardLocal));
        return new Vector2(s.X, s.Y);
    }

    /// <summary>
    /// Slots run row by row from the top left, four to a row, with centres 0.5 apart. Slot 11 has
    /// column 11 % 4 = 3 and row 11 / 4 = 2, which gives (0.75, -0.25).
    /// </summary>
    public Vector2 ScreenOfSlot(int slot) => ScreenOf(new Vector3(-0.75f + 0.5f * (slot % 4), 0.75f - 0.5f * (slot / 4), 0));

    /// <summary>A rectangle of the UI in screen pixels.</summary>
    public RectF ScreenRectOf(string name)
    {
        var rt = (RectTransform)Engine.Find(name)!.Transform;
        return rt.ScreenRect;
    }

    /// <summary>A picture with a different colour in each quarter, so crops can be told apart.</summary>
    public static Texture2D Picture(int w, int h)
    {
        var t = new Texture2D(w, h);
        // Red rises with x and green with y. The casts to float matter: whole-number division
        // would give 0 for each pixel.
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                t.SetPixel(x, y, new Color(x / (float)w, y / (float)h, 0.5f));
        return t;
    }
}
