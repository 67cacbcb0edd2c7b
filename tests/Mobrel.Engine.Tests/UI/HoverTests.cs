/*
 * Checks enter and exit events, button tints and the pointer-over-UI query as a scripted mouse or
 * finger moves from frame to frame. Most tests place boxes with an EventOrderRecorder, play the
 * script and compare the log. Where several recorders take part they share one list, because the
 * order of events between elements is what matters. The button test steps the engine by hand to
 * read the tint after each frame, and the last test builds its own engine to control the update
 * order.
 */
using System.Numerics;
using Mobrel.Engine.Input;
using Mobrel.Engine.UI;

namespace Mobrel.Engine.Tests.UI;

public sealed class HoverTests
{
    /// <summary>
    /// Queues one frame per point with no button held, so whatever events follow come from hovering
    /// alone. It returns the same script it was given.
    /// </summary>
    private static ScriptedInput MouseAt(ScriptedInput s, params Vector2[] points)
    {
        foreach (var p in points) s.Frame(f => f.MousePosition = p);
        return s;
    }

    [Fact]
    public void MouseMovingBetweenElementsExitsOneAndEntersTheOther()
    {
        var rig = new UITestRig();
        var log = new List<string>();
        var a = rig.Box(rig.Root, "A", 0, 0, 100, 100).SceneObject.AddComponent<EventOrderRecorder>();
        var b = rig.Box(rig.Root, "B", 200, 0, 100, 100).SceneObject.AddComponent<EventOrderRecorder>();
        a.Log = log;
        b.Log = log;
        // The move from 50 to 60 stays inside A and adds nothing. The jump to B reports A's exit
        // before B's enter, and (500, 500) is empty space, so B is left and entered again.
        MouseAt(rig.Input, new(50, 50), new(60, 50), new(250, 50), new(500, 500), new(250, 50));
        rig.RunScript();
        Assert.Equal(["A:enter", "A:exit", "B:enter", "B:exit", "B:enter"], log);
    }

    [Fact]
    public void ParentsHearEnterOnceAndExitOnlyWhenThePointerLeavesThemToo()
    {
        var rig = new UITestRig();
        var log = new List<string>();
        var panel = rig.Box(rig.Root, "Panel", 0, 0, 600, 300);
        panel.SceneObject.AddComponent<EventOrderRecorder>().Log = log;
        var left = rig.Box(panel.Transform, "Left", 0, 0, 100, 100);
        left.SceneObject.AddComponent<EventOrderRecorder>().Log = log;
        var right = rig.Box(panel.Transform, "Right", 200, 0, 100, 100);
        right.SceneObject.AddComponent<EventOrderRecorder>().Log = log;
        // The second point lies between the children but on Panel: Left hears its exit while Panel
        // hears nothing, since the pointer never left it.
        MouseAt(rig.Input, new(50, 50), new(150, 50), new(250, 50), new(900, 900));
        rig.RunScript();
        // Child events come before those of the parent, on the way in and on the way out.
        Assert.Equal(["Left:enter", "Panel:enter", "Left:exit", "Right:enter", "Right:exit", "Panel:exit"], log);
    }

    [Fact]
    public void EnterEventsArriveWhileAFingerDragsAcrossCells()
    {
        // A word-search row: the finger goes down on one cell and enters its neighbours in turn.
        var rig = new UITestRig();
        var log = new List<string>();
        for (int i = 0; i < 4; i++)
        {
            // Cells start at x = 100, 250, 400 and 550 and are 120 wide, which leaves gaps of 30
            // between them. The drag ends at x = 610, the middle of the fourth.
            var cell = rig.Box(rig.Root, $"Cell{i + 1}", 100 + i * 150, 500, 120, 120);
            cell.SceneObject.AddComponent<EventOrderRecorder>().Log = log;
        }
        rig.Input.Drag(new Vector2(160, 560), new Vector2(610, 560), 9);
        rig.RunScript();
        Assert.Equal(["Cell1", "Cell2", "Cell3", "Cell4"], log.Where(l => l.EndsWith(":enter")).Select(l => l.Split(':')[0]));
        // Index 0 is Cell1's enter, so the press comes second, before any neighbour is entered.
        Assert.Equal("Cell1:down", log[1]);
        // The lifted finger leaves the last cell.
        Assert.Equal("Cell4:exit", log[^1]);
    }

    [Fact]
    public void ButtonLooksFollowHoverPressAndDisabling()
    {
        var rig = new UITestRig();
        var button = UIFactory.Button(rig.Root, "B", "B");
        var centre = new Vector2(540, 960);
        var away = new Vector2(50, 50);
        var looks = new List<Rendering.Color>();
        rig.Input.Frame(f => f.MousePosition = away);
        // One step per queued frame, since the tint has to be read between frames and not just at
        // the end of the script.
        rig.Engine.Step(1f / 60f);
        looks.Add(button.CurrentTint);
        rig.Input.Frame(f => f.MousePosition = centre);
        rig.Engine.Step(1f / 60f);
        looks.Add(button.CurrentTint);
        rig.Input.Frame(f => { f.MousePosition = centre; f.MouseButtons[0] = true; });
        rig.Engine.Step(1f / 60f);
        looks.Add(button.CurrentTint);
        // Held and slid off: the normal look until the pointer comes back.
        rig.Input.Frame(f => { f.MousePosition = away; f.MouseButtons[0] = true; });
        rig.Engine.Step(1f / 60f);
        looks.Add(button.CurrentTint);
        rig.Input.Frame(f => { f.MousePosition = centre; f.MouseButtons[0] = true; });
        rig.Engine.Step(1f / 60f);
        looks.Add(button.CurrentTint);
        // The button is not set in this frame, which counts as letting it go. The mouse is still
        // over the control, so the highlighted look returns.
        rig.Input.Frame(f => f.MousePosition = centre);
        rig.Engine.Step(1f / 60f);
        looks.Add(button.CurrentTint);
        // Read without another step: the disabled look has to apply as soon as the property is
        // written.
        button.Interactable = false;
        looks.Add(button.CurrentTint);

        Assert.Equal(
            [button.NormalColor, button.HighlightedColor, button.PressedColor, button.NormalColor, button.PressedColor, button.HighlightedColor, button.DisabledColor],
            looks);
    }

    [Fact]
    public void IsPointerOverUIAnswersForTheCurrentFrameEvenBeforeTheEventSystemRuns()
    {
        // UITestRig brings its canvas along, which would be too early here: the probe has to exist
        // first.
        var engine = new Mobrel.Engine.Core.GameEngine();
        engine.Screen.Width = 1080;
        engine.Screen.Height = 1920;
        var input = new ScriptedInput();
        engine.Input.Source = input;
        // Made before the canvas and its event system, so it updates first in every frame.
        var probe = engine.CreateObject("Probe").AddComponent<OverUIProbe>();
        var canvas = UIFactory.Canvas(engine);
        UIFactory.Button(canvas.Transform, "B", "B");
        input.Tap(new Vector2(540, 960)).Tap(new Vector2(50, 50));
        while (input.PendingFrames > 0) engine.Step(1f / 60f);
        // Began over the button, ended over it (the frame it lifts still counts), then both over empty space.
        Assert.Equal([true, true, false, false], probe.Answers);
    }

    private sealed class OverUIProbe : Mobrel.Engine.Core.Behaviour
    {
        public readonly List<bool> Answers = new();

        protected override void Update()
        {
            // Frames without a touch add no answer, so the four expected entries are two frames
            // from each tap.
            if (Engine.Input.TouchCount > 0) Answers.Add(EventSystem.Current(Engine)!.IsPointerOverUI(0));
        }
    }
}
