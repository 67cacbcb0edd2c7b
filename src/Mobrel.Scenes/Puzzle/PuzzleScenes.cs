using System.Numerics;
using Mobrel.Engine.Core;
using Mobrel.Engine.Mathematics;
using Mobrel.Engine.Rendering;
using Mobrel.Engine.Scenes;
using Mobrel.Engine.UI;
using Mobrel.Module.Bridge;
using Mobrel.Module.Games.Puzzle;
using Mobrel.Module.UI;

namespace Mobrel.Scenes.Puzzle;

/// <summary>
/// The sliding puzzle scene, laid out for a portrait phone: the guide picture and a title at the top, the board in
/// the middle, a swipeable strip of how-to-play pages under it and a big "See it in AR" button at the bottom.
/// The host opens the scene and then sends the content key to the object named <see cref="GAME_OBJECT_NAME"/>.
/// </summary>
public static class PuzzleScenes
{
    public const string SCENE_NAME = Module.Bridge.SceneNames.SlidingPuzzle;

    /// <summary>The object that takes the host's "ARKeyFromHost" message.</summary>
    public const string GAME_OBJECT_NAME = Module.Bridge.HostObjects.PuzzleGameManager;

    /// <summary>World height of the board's centre: a little above the middle, leaving room for the pages and the button.</summary>
    public const float BOARD_CENTRE_Y = 0.08f;

    /// <summary>The board's half-size as a fraction of the view's smaller extent (0.4: the board is 80 % of the width).</summary>
    public const float BOARD_SCALE_FACTOR = 0.4f;

    /// <summary>The string keys of the how-to-play pages, in page order.</summary>
    public static readonly IReadOnlyList<string> HowToPlay = new[] { "puzzle.tip1", "puzzle.tip2", "puzzle.tip3" };

    /// <summary>In a wide window the board keeps the left half and is this much of the view's height across.</summary>
    public const float LANDSCAPE_BOARD_SCALE_FACTOR = 0.36f;

    /// <summary>Adds the scene to the catalogue and returns its build index.</summary>
    public static int Register(SceneCatalog catalog) => catalog.Register(SCENE_NAME, Build);

    private static void Build(SceneContext ctx)
    {
        Strings.AppStrings.Install(ctx.Engine);
        BuildCamera(ctx);
        BuildBackground(ctx);
        var board = BuildBoard(ctx);

        var root = UIFactory.Canvas(ctx);
        // The whole portrait layout fits any window; a wide window turns it (board left, the rest on the right).
        root.Expand = true;
        var canvas = root.RectTransform!;
        var guide = BuildGuide(canvas);
        BuildHowToPlay(canvas);
        // Before the button, so the button stays on top of the notice and can still be pressed.
        var notice = BuildMissingPictureNotice(canvas, PuzzleArt.Background(ctx.Engine));
        BuildArButton(canvas);

        var game = ctx.Create(GAME_OBJECT_NAME).AddComponent<GameManager>();
        game.gameTransform = board;
        game.puzzleImage = guide;
        game.missingPictureNotice = notice;
        PuzzleCelebration.Build(ctx, canvas, game);
    }

    private static void BuildCamera(SceneContext ctx)
    {
        var obj = ctx.Create("Main Camera");
        obj.Tag = Tags.MainCamera;
        var camera = obj.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 5f;
        camera.BackgroundColor = PuzzleArt.SkyTop;
        // Looking along −Z, so +X is screen-right and +Y screen-up.
        obj.Transform.LocalPosition = new Vector3(0, 0, 10);
        obj.Transform.LocalRotation = MathUtil.Euler(0, 180, 0);
    }

    private static void BuildBackground(SceneContext ctx)
    {
        var obj = ctx.Create("Background");
        obj.Transform.LocalPosition = new Vector3(0, 0, -5);
        var renderer = obj.AddComponent<SpriteRenderer>();
        renderer.Sprite = PuzzleArt.Background(ctx.Engine);
        renderer.SortingOrder = -10;
        obj.AddComponent<fit>();
    }

    private static Transform BuildBoard(SceneContext ctx)
    {
        var board = ctx.Create("Board");
        board.Transform.LocalPosition = new Vector3(0, BOARD_CENTRE_Y, 0);
        board.AddComponent<matchScreenTransform>().scaleFactor = BOARD_SCALE_FACTOR;
        var fitting = board.AddComponent<BoardFit>();
        fitting.scaleFactor = LANDSCAPE_BOARD_SCALE_FACTOR;
        // A coloured edge and a cream inside behind the tiles: the gap and the thin lines between tiles show it.
        Plate(ctx, "Board Edge", board.Transform, 2.12f, -0.02f, PuzzleArt.BoardEdge);
        Plate(ctx, "Board Inside", board.Transform, 2.02f, -0.01f, PuzzleArt.BoardInside);
        return board.Transform;
    }

    private static void Plate(SceneContext ctx, string name, Transform parent, float side, float z, Color color)
    {
        var obj = ctx.Create(name, parent);
        obj.Transform.LocalPosition = new Vector3(0, 0, z);
        obj.Transform.LocalScale = new Vector3(side, side, 1f);
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = Primitives.Quad();
        renderer.Material = new Material(name) { Color = color, Unlit = true };
        renderer.SortingOrder = -5;
    }

    private static Image BuildGuide(RectTransform canvas)
    {
        // The guide sits top right and the title top left below the host's back control, which the host draws in
        // the top-left corner over every scene.
        // In a language written right to left both swap sides, as the back control does. In a wide window they
        // stack in the right half beside the board (in every language): the title below the back control's
        // height, the guide under it.
        var frame = PuzzleUi.Fixed(canvas, "Guide Frame", new Vector2(1, 1), new Vector2(1, 1), new Vector2(400, 400), new Vector2(-48, -36));
        ResponsiveRect.On(frame, RectPlacement.At(new Vector2(0.75f, 1), new Vector2(0.5f, 1), new Vector2(300, 300), new Vector2(0, -340)), mirror: true, mirrorLandscape: false);
        PuzzleUi.Panel(frame, PuzzleArt.Paper, 40f).RaycastTarget = false;
        var image = UIFactory.Image(frame, "Guide Picture", null, new Vector2(400, 400));
        image.RectTransform.Stretch(20, 20, 20, 20);
        image.RaycastTarget = false;

        // Its box ends above the board's top on the widest phones (the board grows with the screen's width).
        var title = PuzzleUi.Fixed(canvas, "Title", new Vector2(0, 1), new Vector2(0, 1), new Vector2(540, 260), new Vector2(40, -168));
        ResponsiveRect.On(title, RectPlacement.At(new Vector2(0.75f, 1), new Vector2(0.5f, 1), new Vector2(820, 150), new Vector2(0, -172)), mirror: true, mirrorLandscape: false);
        var text = PuzzleUi.Label(title, "Title Text", "", 84f, PuzzleArt.Ink, bold: true);
        LocalizedText.Bind(text, "puzzle.title");
        Sound.SpokenText.On(text);
        return image;
    }

    private static void BuildHowToPlay(RectTransform canvas)
    {
        int pages = HowToPlay.Count;
        // The strip is as wide as all pages together, each page one screen wide, so pages sit a screen width apart.
        var strip = UIFactory.Element(canvas, "How To Play");
        strip.AnchorMin = new Vector2(0, 0);
        strip.AnchorMax = new Vector2(pages, 0);
        strip.Pivot = Vector2.Zero;
        strip.SizeDelta = new Vector2(0, 210);
        strip.AnchoredPosition = new Vector2(0, 280);
        // A wide window is lower: the strip sits closer to the button.
        // In Arabic the pages run to the left, the next arrow points left and the first dot is on the right.
        ResponsiveRect.On(strip, new RectPlacement(Vector2.Zero, new Vector2(pages, 0), Vector2.Zero, new Vector2(0, 170), new Vector2(0, 236)), mirror: true);
        var swaper = strip.SceneObject.AddComponent<PageSwaper>();
        swaper.totalPages = pages;
        swaper.followReadingDirection = true;

        for (int i = 0; i < pages; i++)
        {
            var page = UIFactory.Element(strip, $"Page {i + 1}");
            page.AnchorMin = new Vector2(i / (float)pages, 0);
            page.AnchorMax = new Vector2((i + 1) / (float)pages, 1);
            page.SizeDelta = Vector2.Zero;
            page.AnchoredPosition = Vector2.Zero;
            ResponsiveRect.On(page, mirror: true);
            // The card on the page catches the finger; the strip above it takes the drag. In a wide window the
            // card keeps to the right half of its page, beside the board.
            var card = UIFactory.Element(page, "Card");
            card.Stretch();
            card.SizeDelta = new Vector2(-96, 0);
            ResponsiveRect.On(card, new RectPlacement(new Vector2(0.5f, 0), new Vector2(1, 1), new Vector2(0.5f), new Vector2(-96, 0), Vector2.Zero));
            PuzzleUi.Panel(card, PuzzleArt.Paper.WithAlpha(0.92f), 40f);
            var tip = PuzzleUi.Label(card, "Text", "", 58f, PuzzleArt.Ink, marginX: 128f, marginY: 12f);
            LocalizedText.Bind(tip, HowToPlay[i]);
            if (i == 0) Sound.SpokenText.On(tip);
            if (i > 0) Arrow(card, swaper, "puzzle.previousPage", 0f);
            if (i < pages - 1) Arrow(card, swaper, "puzzle.nextPage", 1f);
        }

        var dotsRow = PuzzleUi.Fixed(canvas, "Page Dots", new Vector2(0.5f, 0), new Vector2(0.5f, 0.5f), new Vector2(200, 40), new Vector2(0, 248));
        ResponsiveRect.On(dotsRow, RectPlacement.At(new Vector2(0.75f, 0), new Vector2(0.5f), new Vector2(200, 40), new Vector2(0, 218)));
        var dots = dotsRow.SceneObject.AddComponent<PageDots>();
        dots.pages = swaper;
        for (int i = 0; i < pages; i++)
        {
            var dot = PuzzleUi.Fixed(dotsRow, $"Dot {i + 1}", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(28, 28), new Vector2((i - (pages - 1) / 2f) * 60f, 0));
            ResponsiveRect.On(dot, mirror: true);
            var image = PuzzleUi.Panel(dot, dots.dimColor, 14f);
            image.RaycastTarget = false;
            dots.dots.Add(image);
        }
    }

    // A round arrow at the card's edge that shows more pages lie that way and turns to them when tapped.
    private static void Arrow(RectTransform card, PageSwaper swaper, string key, float side)
    {
        bool back = side == 0f;
        var rt = PuzzleUi.Fixed(card, back ? "Back Hint" : "More Hint", new Vector2(side, 0.5f), new Vector2(side, 0.5f), new Vector2(120, 120), new Vector2(back ? 4 : -4, 0));
        ResponsiveRect.On(rt, mirror: true);
        var disc = PuzzleUi.Panel(rt, PuzzleArt.ButtonFace.WithAlpha(0.18f), 60f);
        var button = rt.SceneObject.AddComponent<Button>();
        button.TargetGraphic = disc;
        button.OnClick.AddListener(back ? swaper.PreviousPage : swaper.NextPage);
        var text = UIFactory.LocalizedLabel(rt, "Glyph", key, 84f, PuzzleArt.ButtonFace);
        text.Bold = true;
        text.Wrap = false;
        // The glyph sits a little high in the font's line; nudge it onto the disc's centre.
        text.RectTransform.AnchoredPosition = new Vector2(0, 6);
    }

    private static void BuildArButton(RectTransform canvas)
    {
        var button = UIFactory.Button(canvas, "See It In AR", "", color: PuzzleArt.ButtonFace, fontSize: 78f);
        var rt = (RectTransform)button.Transform;
        rt.Pivot = new Vector2(0.5f, 0);
        rt.SetFixed(new Vector2(0.5f, 0), new Vector2(820, 170), new Vector2(0, 40));
        ResponsiveRect.On(rt, RectPlacement.At(new Vector2(0.75f, 0), new Vector2(0.5f, 0), new Vector2(720, 150), new Vector2(0, 40)));
        ((Image)button.TargetGraphic!).CornerRadius = 80f;
        var label = rt.Find("Label")!.SceneObject.GetComponent<Text>()!;
        label.Color = PuzzleArt.ButtonText;
        label.Bold = true;
        label.BestFit = true;
        label.RectTransform.SizeDelta = new Vector2(-80, -20);
        LocalizedText.Bind(label, "puzzle.seeInAr");
        var change = rt.SceneObject.AddComponent<ChangeSceneLoadHost>();
        button.OnClick.AddListener(change.changeScene);
    }

    private static SceneObject BuildMissingPictureNotice(RectTransform canvas, Sprite background)
    {
        // Covers the whole screen (the empty board, the empty guide, the pages) with the scene's own background and
        // catches their touches; only the button is drawn over it.
        var cover = UIFactory.Panel(canvas, "Missing Picture Notice", Vector2.Zero, Vector2.One, Color.White);
        cover.Sprite = background;
        var card = PuzzleUi.Fixed(cover.RectTransform, "Card", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(900, 700), Vector2.Zero);
        PuzzleUi.Panel(card, PuzzleArt.Paper, 56f);
        var text = PuzzleUi.Label(card, "Text", "", 68f, PuzzleArt.Ink, bold: true, marginX: 56f, marginY: 56f);
        LocalizedText.Bind(text, "puzzle.missing");
        cover.SceneObject.SetActive(false);
        return cover.SceneObject;
    }
}
