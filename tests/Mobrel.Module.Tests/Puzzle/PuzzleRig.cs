/*
 * Builds a complete puzzle scene on a real engine and gives the tests simple ways to send a key,
 * tap slots and read the board. Create wires up log, input and screen, registers resources and
 * scenes, and then steps once so that the scene is loaded. After that, time moves only when a test
 * calls SendKey, Step or a tap, each of which runs whole frames of Dt. The board is read by tile
 * names through Layout, and slides through the list from RecordSlides.
 */
using System.Globalization;
using System.Numerics;
using Mobrel.Engine.Core;
using Mobrel.Engine.Input;
using Mobrel.Engine.Logging;
using Mobrel.Engine.Mathematics;
using Mobrel.Engine.Physics;
using Mobrel.Engine.Rendering;
using Mobrel.Engine.UI;
using Mobrel.Module.Games.Puzzle;

namespace Mobrel.Module.Tests.Puzzle;

/// <summary>
/// A small puzzle scene built in code: an orthographic 2-D camera, a board, the game object named "GameManager",
/// a guide image and a notice, with a tile template and a guide sprite registered for <see cref="Key"/>.
/// Frames last 1/8 s so that half a second is exactly four frames.
/// </summary>
internal sealed class PuzzleRig
{
    /// <summary>
    /// An eighth is exact in binary floating point, so four frames add up to 0.5 without rounding
    /// error.
    /// </summary>
    public const float Dt = 0.125f;
    public const string Key = "kite";
    public const string SceneName = "Puzzle";

    private PuzzleRig(GameEngine engine)
    {
        Engine = engine;
    }

    public GameEngine Engine { get; }
    public ScriptedInput Input { get; } = new();
    public MemoryLogSink Log { get; } = new();
    public List<string> HostMessages { get; } = new();
    public Mesh TemplateMesh { get; private set; } = null!;
    public Sprite GuideSprite { get; private set; } = null!;

    /// <summary>
    /// Looked up on each use, because loading a scene again creates another GameManager and a
    /// stored one would be out of date.
    /// </summary>
    public GameManager Game => Engine.FindObjectOfType<GameManager>()!;
    public Camera Camera => Engine.FindMainCamera<Camera>()!;
    public Transform Board => Engine.Find("Board")!.Transform;
    public Image GuideImage => Engine.Find("Guide")!.GetComponent<Image>()!;
    public SceneObject Notice => Engine.FindObjectOfType<GameManager>()!.missingPictureNotice!;

    public static PuzzleRig Create(int seed = 7, bool withSprite = true)
    {
        var engine = new GameEngine(new EngineOptions { RandomSeed = seed });
        var rig = new PuzzleRig(engine);
        engine.Log.AddSink(rig.Log);
        engine.Host.MessageToHost += rig.HostMessages.Add;
        engine.Input.Source = rig.Input;
        engine.Screen.Width = 540;
        engine.Screen.Height = 960;
        rig.RegisterResources(withSprite);
        engine.Scenes.Catalog.Register(SceneName, BuildScene);
        engine.Scenes.Catalog.Register("Elsewhere", ctx => ctx.Create("Nothing here"));
        // Resources and scenes have to be registered before this point. The load itself is carried
        // out by the step that follows.
        engine.Scenes.LoadScene(SceneName);
        engine.Step(Dt);
        return rig;
    }

    private void RegisterResources(bool withSprite)
    {
        var picture = new Texture2D(8, 8) { Name = Key };
        picture.Fill(Color.Yellow);
        var template = Engine.CreateTemplate("kite tile");
        var renderer = template.AddComponent<MeshRenderer>();
        TemplateMesh = Primitives.Quad();
        renderer.Mesh = TemplateMesh;
        renderer.Material = new Material(Key) { MainTexture = picture, Unlit = true };
        template.AddComponent<BoxCollider2D>().Size = Vector2.One;
        Engine.Resources.Register(GameManager.TILE_TEMPLATE_FOLDER + Key, template);
        // The sprite is made in either case and only its registration is skipped, so withSprite:
        // false makes the game's lookup fail.
        GuideSprite = new Sprite(picture, Key);
        if (withSprite) Engine.Resources.Register(GameManager.GUIDE_SPRITE_FOLDER + Key, GuideSprite);
    }

    private static void BuildScene(Engine.Scenes.SceneContext ctx)
    {
        var cam = ctx.Create("Main Camera");
        cam.Tag = "MainCamera";
        var camera = cam.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 5f;
        // Placed at z = 10 and turned half round, the camera looks back at the board at z = 0.
        cam.Transform.LocalPosition = new Vector3(0, 0, 10);
        cam.Transform.LocalRotation = MathUtil.Euler(0, 180, 0);

        var board = ctx.Create("Board");
        // The board is off centre and doubled in size on purpose of the tap maths: board-local and
        // world points differ, so slot 0 at local (-0.75, 0.75) lies at world (-1, 1).
        board.Transform.LocalPosition = new Vector3(0.5f, -0.5f, 0);
        board.Transform.LocalScale = new Vector3(2f, 2f, 2f);

        var canvas = ctx.Create("Canvas");
        canvas.UseTransform<RectTransform>();
        canvas.AddComponent<Canvas>();
        var guide = ctx.Create("Guide", canvas.Transform);
        guide.UseTransform<RectTransform>();
        guide.AddComponent<Image>();
        var notice = ctx.Create("Notice", canvas.Transform);
        notice.UseTransform<RectTransform>();
        notice.AddComponent<Text>().Content = "This picture is not here yet.";
        notice.SetActive(false);

        // The game gets its references by hand here, before its first frame. The notice starts
        // hidden, so a test that sees it active knows the game showed it.
        var game = ctx.Create("GameManager").AddComponent<GameManager>();
        game.gameTransform = board.Transform;
        game.puzzleImage = guide.GetComponent<Image>();
        game.missingPictureNotice = notice;
    }

    /// <summary>Posts the key to the game object and runs the frame that delivers it.</summary>
    public void SendKey(string key = Key)
    {
        Engine.Host.Post("GameManager", "ARKeyFromHost", key);
        // The delivering frame is time zero for the shuffle, which then comes four steps later.
        Engine.Step(Dt);
    }

    public void Step(int frames = 1) => Engine.Run(frames, Dt);

    /// <summary>The screen pixel over the centre of a board slot.</summary>
    public Vector2 ScreenPointOfSlot(int slot)
    {
        int size = Game.size;
        // The board spans -1 to 1 on both axes, with row 0 at the top. For size 4, slot 6 is
        // column 2, row 1: x = -1 + 5/4 = 0.25 and y = 1 - 3/4 = 0.25.
        var local = new Vector3(-1f + (2 * (slot % size) + 1f) / size, 1f - (2 * (slot / size) + 1f) / size, 0);
        return ScreenPointOfBoardPoint(local);
    }

    public Vector2 ScreenPointOfBoardPoint(Vector3 boardLocal)
    {
        var s = Camera.WorldToScreenPoint(Board.TransformPoint(boardLocal));
        return new Vector2(s.X, s.Y);
    }

    /// <summary>Taps a screen point: one frame pressed, one released.</summary>
    public void Tap(Vector2 screenPoint)
    {
        Input.Tap(screenPoint);
        // Both queued frames are played here, so a tap costs a quarter of a second, half the wait
        // before a shuffle.
        Step(2);
    }

    public void TapSlot(int slot) => Tap(ScreenPointOfSlot(slot));

    /// <summary>The home slot (the name) of the tile in each slot.</summary>
    public int[] Layout() => Game.pieces.Select(p => int.Parse(p.SceneObject.Name, CultureInfo.InvariantCulture)).ToArray();

    /// <summary>
    /// Goes by names in slot order, not by drawn positions. With no tiles at all the answer is
    /// false.
    /// </summary>
    public bool IsSolved() => Layout().SequenceEqual(Enumerable.Range(0, 16));

    /// <summary>Records every slide the game reports.</summary>
    public List<(int From, int To)> RecordSlides()
    {
        var list = new List<(int, int)>();
        // Only slides after this call are caught, and only those of the present GameManager. The
        // returned list keeps growing as frames run, so copy it to keep a state.
        Game.TileSlid += (from, to) => list.Add((from, to));
        return list;
    }
}
