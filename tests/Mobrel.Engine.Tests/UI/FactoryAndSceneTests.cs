/*
 * Checks that what UIFactory builds is laid out, drawn and clicked as expected, and how canvases
 * and event systems share one engine. The first two tests build a bare GameEngine with a half-size
 * screen and step it by hand; the others use UITestRig, which already has a canvas and an
 * EventSystem. Layout is read after a step, since that is when anchors become screen rectangles.
 */
using System.Numerics;
using Mobrel.Engine.Core;
using Mobrel.Engine.Input;
using Mobrel.Engine.Rendering;
using Mobrel.Engine.UI;

namespace Mobrel.Engine.Tests.UI;

public sealed class FactoryAndSceneTests
{
    [Fact]
    public void SceneBuiltWithTheFactoryLaysOutAndClicks()
    {
        var engine = new GameEngine();
        // Half the 1080 × 1920 reference on both axes, so sizes in canvas units halve on screen:
        // the 400 × 140 button becomes 200 × 70, centred at (270, 480).
        engine.Screen.Width = 540;
        engine.Screen.Height = 960;
        var input = new ScriptedInput();
        engine.Input.Source = input;
        // Filled in only when the registered scene function runs, so it must not be read before
        // the scene is loaded.
        Text? score = null;
        engine.Scenes.Catalog.Register("Menu", ctx =>
        {
            var canvas = UIFactory.Canvas(ctx);
            var header = UIFactory.Panel(canvas.Transform, "Header", new Vector2(0, 0.9f), Vector2.One, Color.Blue);
            score = UIFactory.Label(header.Transform, "Score", "0", 64, Color.White);
            UIFactory.Button(canvas.Transform, "Add", "+1", () => score!.Content = (int.Parse(score.Content) + 1).ToString());
        });
        engine.Scenes.LoadScene("Menu");
        engine.Step(1f / 60f);

        Assert.Single(engine.FindObjectsOfType<EventSystem>());
        var header = engine.Find("Header")!.GetComponent<Image>()!;
        // The top tenth of a 540 × 960 screen.
        Assert.Equal(new RectF(0, 864, 540, 96), header.RectTransform.ScreenRect);
        Assert.Equal(header.RectTransform.ScreenRect, score!.RectTransform.ScreenRect);
        var button = engine.Find("Add")!.GetComponent<Button>()!;
        Assert.Equal(new RectF(170, 445, 200, 70), button.GetComponent<Image>()!.RectTransform.ScreenRect);
        Assert.Equal("+1", engine.Find("Label")!.GetComponent<Text>()!.Content);

        // Both points lie inside the button's rectangle, x 170 to 370 and y 445 to 515. There is
        // no rig here, so the test steps the engine itself until the script is used up.
        input.Tap(new Vector2(270, 480)).Tap(new Vector2(200, 460));
        while (input.PendingFrames > 0) engine.Step(1f / 60f);
        Assert.Equal("2", score.Content);
    }

    /// <summary>
    /// Fractions are taken from the parent, not the screen: the line spans 0.25 to 0.75 of a 540 px
    /// panel, so it starts at 135 and is 270 wide. The missing EventSystem and RaycastTarget being
    /// false keep the overlay out of pointer handling.
    /// </summary>
    [Fact]
    public void AnOverlayIsLaidOutByFractionsTakesNoTouchesAndAddsNoEventSystem()
    {
        var engine = new GameEngine();
        engine.Screen.Width = 540;
        engine.Screen.Height = 960;
        var canvas = UIFactory.OverlayCanvas(engine, "Heads-Up", 1000);
        var panel = UIFactory.OverlayImage(canvas.Transform, "Panel", Color.Black, 12);
        UIFactory.Place(panel, 0, 0.9f, 1, 1);
        var line = UIFactory.OverlayText(panel.Transform, "Status", 25, TextAnchor.MiddleLeft, Color.White);
        UIFactory.Place(line, 0.25f, 0, 0.75f, 1);
        engine.Step(1f / 60f);

        Assert.Empty(engine.FindObjectsOfType<EventSystem>());
        Assert.Equal(1000, canvas.SortingOrder);
        Assert.All(new SceneObject[] { canvas.SceneObject, panel.SceneObject, line.SceneObject }, o => Assert.Equal(Layers.UI, o.Layer));
        Assert.False(panel.RaycastTarget);
        Assert.Equal(12, panel.CornerRadius);
        Assert.True(line.Wrap);
        Assert.Equal(new RectF(0, 864, 540, 96), panel.RectTransform.ScreenRect);
        Assert.Equal(new RectF(135, 864, 270, 96), line.RectTransform.ScreenRect);
    }

    /// <summary>
    /// Only one EventSystem acts at a time; if both did, the first tap would give 2. Disabling the
    /// first hands the work to the second, so the next tap raises the total by exactly one.
    /// </summary>
    [Fact]
    public void SecondEventSystemDoesNotDoubleTheEvents()
    {
        var rig = new UITestRig();
        int clicks = 0;
        UIFactory.Button(rig.Root, "B", "B", () => clicks++);
        var second = rig.Engine.CreateObject("EventSystem2").AddComponent<EventSystem>();
        rig.Input.Tap(new Vector2(540, 960));
        rig.RunScript();
        Assert.Equal(1, clicks);
        Assert.Same(rig.Events, EventSystem.Current(rig.Engine));

        // With the first one gone the second takes over.
        rig.Events.Enabled = false;
        rig.Input.Tap(new Vector2(540, 960));
        rig.RunScript();
        Assert.Equal(2, clicks);
        Assert.Same(second, EventSystem.Current(rig.Engine));
    }

    /// <summary>
    /// The rig's canvas already came with an EventSystem, so the factory must find that one and not
    /// create another.
    /// </summary>
    [Fact]
    public void SecondCanvasReusesTheEventSystem()
    {
        var rig = new UITestRig();
        UIFactory.Canvas(rig.Engine, "Overlay", 10);
        Assert.Single(rig.Engine.FindObjectsOfType<EventSystem>());
    }

    /// <summary>
    /// A world-space canvas keeps the position given to it, while a screen canvas is placed by the
    /// layout. It is left out of the root canvases, so a raycast at (0, 1), the sign's own x and y,
    /// finds nothing.
    /// </summary>
    [Fact]
    public void WorldSpaceCanvasKeepsItsTransformAndIsNotHit()
    {
        var rig = new UITestRig();
        var sign = rig.Engine.CreateObject("Sign");
        var rt = sign.UseTransform<RectTransform>();
        var canvas = sign.AddComponent<Canvas>();
        canvas.WorldSpace = true;
        rt.SetFixed(new Vector2(0.5f, 0.5f), new Vector2(2, 1), Vector2.Zero);
        rt.Position = new Vector3(0, 1, 3);
        rig.Box(rt, "Face", 0, 0, 2, 1);
        rig.Engine.Step(1f / 60f);
        Assert.Equal(new Vector3(0, 1, 3), rt.Position);
        Assert.DoesNotContain(canvas, Canvas.RootCanvasesInDrawOrder(rig.Engine));
        Assert.Null(UIRaycaster.RaycastTop(rig.Engine, new Vector2(0, 1)));
    }

    /// <summary>
    /// Adding a Canvas to a plain object swaps its Transform for a RectTransform, which is sized to
    /// the reference straight away, without a step.
    /// </summary>
    [Fact]
    public void CanvasMadeWithoutAUIRectangleGetsOne()
    {
        var rig = new UITestRig();
        var o = rig.Engine.CreateObject("Plain");
        var canvas = o.AddComponent<Canvas>();
        Assert.IsType<RectTransform>(o.Transform);
        Assert.Equal(new Vector2(1080, 1920), canvas.RectTransform!.Size);
    }

    /// <summary>
    /// The order goes parent, then its children, then the next sibling; the inactive label is
    /// skipped. "Label" is the button's own text child. Group alpha multiplies the graphic's own,
    /// 0.8 × 0.5 = 0.4, and does not reach Front, which is outside the group.
    /// </summary>
    [Fact]
    public void DrawOrderListsVisibleGraphicsParentsFirstWithGroupAlpha()
    {
        var rig = new UITestRig();
        var back = UIFactory.Panel(rig.Root, "Back", Vector2.Zero, Vector2.One, Color.White);
        var group = back.SceneObject.AddComponent<CanvasGroup>();
        group.Alpha = 0.5f;
        var label = UIFactory.Label(back.Transform, "Text", "hi", 40, new Color(1, 0, 0, 0.8f));
        var hidden = UIFactory.Label(back.Transform, "Hidden", "no");
        hidden.SceneObject.SetActive(false);
        var front = UIFactory.Button(rig.Root, "Front", "Go");
        var names = rig.Canvas.GraphicsInDrawOrder().Select(g => g.Name).ToArray();
        Assert.Equal(["Back", "Text", "Front", "Label"], names);
        Assert.Equal(0.4f, label.DrawColor.A, 4);
        Assert.Equal(1f, front.GetComponent<Image>()!.DrawColor.A, 4);
    }
}
