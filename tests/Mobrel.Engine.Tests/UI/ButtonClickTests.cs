/*
 * Plays scripted touches and mouse frames against factory-made buttons and checks how often, and
 * in what order, their actions run. Each test builds its own UITestRig, queues frames on rig.Input
 * and calls RunScript to play them; queueing alone does nothing, so asserts on clicks come after
 * RunScript. The click counts live in local variables captured by the button's action. The last
 * two tests make a listener or a handler throw and check that the rest of the frame still runs.
 */
using System.Numerics;
using Mobrel.Engine.Input;
using Mobrel.Engine.UI;

namespace Mobrel.Engine.Tests.UI;

public sealed class ButtonClickTests
{
    // The factory's button: 400 × 140 around the canvas centre (540, 960) on a reference-sized screen.
    private static readonly Vector2 Centre = new(540, 960);
    /// <summary>
    /// The button covers x 340 to 740 and y 890 to 1030, so this point misses it on both axes.
    /// </summary>
    private static readonly Vector2 Outside = new(100, 100);

    /// <summary>
    /// Hands the count back as a function because an int in the tuple would be a copy fixed at 0;
    /// the function reads the captured variable after the script has run.
    /// </summary>
    private static (UITestRig Rig, Button Button, Func<int> Clicks) Setup()
    {
        var rig = new UITestRig();
        int clicks = 0;
        var button = UIFactory.Button(rig.Root, "Go", "Go", () => clicks++);
        return (rig, button, () => clicks);
    }

    /// <summary>
    /// The second tap lands at (690, 1000), off centre but still inside the button, so both taps
    /// count. The action raises the counter before writing it, which gives "1" and then "2".
    /// </summary>
    [Fact]
    public void TapOnButtonRunsItsActionOnceAndChangesTheLabel()
    {
        var rig = new UITestRig();
        var label = UIFactory.Label(rig.Root, "Count", "0");
        label.RectTransform.SetFixed(new Vector2(0.5f, 1), new Vector2(600, 120), new Vector2(0, -100));
        int clicks = 0;
        UIFactory.Button(rig.Root, "Go", "Go", () => label.Content = (++clicks).ToString());
        rig.Input.Idle().Tap(Centre).Idle(2).Tap(Centre + new Vector2(150, 40));
        rig.RunScript();
        Assert.Equal("2", label.Content);
    }

    /// <summary>
    /// Each row holds a name, a script that queues frames, and the clicks expected. A click needs
    /// the press and its release on the button: sliding off and back still counts, while ending
    /// outside does not. A second Began for finger 0 replaces the first press, so in that row the
    /// release over the button belongs to a press made outside and gives 0.
    /// </summary>
    public static TheoryData<string, Action<ScriptedInput>, int> Gestures => new()
    {
        { "tap inside", s => s.Tap(Centre), 1 },
        { "tap on the label child", s => s.Tap(Centre + new Vector2(10, 5)), 1 },
        { "tap outside", s => s.Tap(Outside), 0 },
        { "press inside, release outside", s => s.Drag(Centre, Outside, 1), 0 },
        { "press outside, release inside", s => s.Drag(Outside, Centre, 1), 0 },
        { "small wobble under the drag threshold", s => s.Drag(Centre, Centre + new Vector2(6, 0), 3), 1 },
        { "press held over several frames", s => s.Drag(Centre, Centre, 5), 1 },
        {
            "slide off and back before releasing (the same press)",
            s => s.Touches(new Touch(0, Centre, Vector2.Zero, TouchPhase.Began))
                .Touches(new Touch(0, Outside, Outside - Centre, TouchPhase.Moved))
                .Touches(new Touch(0, Centre, Centre - Outside, TouchPhase.Moved))
                .Touches(new Touch(0, Centre, Vector2.Zero, TouchPhase.Ended)),
            1
        },
        {
            "a second press without the first one's release",
            s => s.Touches(new Touch(0, Centre, Vector2.Zero, TouchPhase.Began))
                .Touches(new Touch(0, Outside, Vector2.Zero, TouchPhase.Began))
                .Touches(new Touch(0, Centre, Vector2.Zero, TouchPhase.Ended)),
            0
        },
        {
            "cancelled touch",
            s => s.Touches(new Touch(0, Centre, Vector2.Zero, TouchPhase.Began)).Touches(new Touch(0, Centre, Vector2.Zero, TouchPhase.Canceled)),
            0
        },
        {
            "mouse click with no touches",
            s => s.Frame(f => f.MousePosition = Centre)
                .Frame(f => { f.MousePosition = Centre; f.MouseButtons[0] = true; })
                .Frame(f => f.MousePosition = Centre),
            1
        },
        { "two taps", s => s.Tap(Centre).Idle().Tap(Centre), 2 },
    };

    [Theory]
    [MemberData(nameof(Gestures))]
    public void ClicksFollowTheUsualRules(string gesture, Action<ScriptedInput> script, int expectedClicks)
    {
        // The name is there only to tell the rows apart in the test results.
        _ = gesture;
        var (rig, _, clicks) = Setup();
        script(rig.Input);
        rig.RunScript();
        Assert.Equal(expectedClicks, clicks());
    }

    [Fact]
    public void MouseAndFingerZeroTogetherClickOnce()
    {
        // The desktop reports the left button as finger 0 and as the mouse in the same frames.
        var (rig, _, clicks) = Setup();
        // The idle frame after the tap gives a late second click a chance to show before the count
        // is read.
        rig.Input.Tap(Centre).Idle();
        rig.RunScript();
        Assert.Equal(1, clicks());
    }

    /// <summary>
    /// The mouse goes down one frame before finger 0 begins at the same point. Both must be taken
    /// as one press, or the finger's arrival would make a second click or lose the first.
    /// </summary>
    [Fact]
    public void MousePressReportedAFrameBeforeItsFingerStaysOnePress()
    {
        var (rig, _, clicks) = Setup();
        rig.Input
            .Frame(f => { f.MousePosition = Centre; f.MouseButtons[0] = true; })
            .Touches(new Touch(0, Centre, Vector2.Zero, TouchPhase.Began))
            .Touches(new Touch(0, Centre, Vector2.Zero, TouchPhase.Ended))
            .Idle();
        rig.RunScript();
        Assert.Equal(1, clicks());
    }

    /// <summary>
    /// The buttons are 400 wide and centred at x 240 and 840, so they cover 40 to 440 and 640 to
    /// 1040 without overlapping. Finger 0 is repeated as Stationary in the middle frames because a
    /// finger missing from a frame counts as lost. Finger 1 lifts first, hence "Right" before
    /// "Left".
    /// </summary>
    [Fact]
    public void TwoFingersOnTwoButtonsClickBoth()
    {
        var rig = new UITestRig();
        var pressed = new List<string>();
        var left = UIFactory.Button(rig.Root, "Left", "L", () => pressed.Add("Left"));
        left.RectTransform().AnchoredPosition = new Vector2(-300, 0);
        var right = UIFactory.Button(rig.Root, "Right", "R", () => pressed.Add("Right"));
        right.RectTransform().AnchoredPosition = new Vector2(300, 0);
        var l = new Vector2(240, 960);
        var r = new Vector2(840, 960);
        rig.Input
            .Touches(new Touch(0, l, Vector2.Zero, TouchPhase.Began))
            .Touches(new Touch(0, l, Vector2.Zero, TouchPhase.Stationary), new Touch(1, r, Vector2.Zero, TouchPhase.Began))
            .Touches(new Touch(0, l, Vector2.Zero, TouchPhase.Stationary), new Touch(1, r, Vector2.Zero, TouchPhase.Ended))
            .Touches(new Touch(0, l, Vector2.Zero, TouchPhase.Ended));
        rig.RunScript();
        Assert.Equal(["Right", "Left"], pressed);
    }

    /// <summary>
    /// The throwing listener is added between the factory's action and a third listener, so both
    /// counts at 1 show that neither side of it is skipped. The log entry must carry the
    /// exception's text and the button's name.
    /// </summary>
    [Fact]
    public void ActionThatThrowsIsLoggedAndTheOthersStillRun()
    {
        var (rig, button, clicks) = Setup();
        button.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        int after = 0;
        button.OnClick.AddListener(() => after++);
        rig.Input.Tap(Centre).Idle();
        rig.RunScript();
        Assert.Equal(1, clicks());
        Assert.Equal(1, after);
        Assert.Contains(rig.Log.Messages, m => m.Contains("boom") && m.Contains("'Go'"));
    }

    /// <summary>
    /// The recorder sits on the same object as the faulty handler, so its click entry shows that a
    /// throw during the press does not spoil the rest of the gesture. The tap and the idle take
    /// three frames, and the unrelated FrameCounter must be updated in each of them.
    /// </summary>
    [Fact]
    public void HandlerThatThrowsIsLoggedAndTheFrameGoesOn()
    {
        var rig = new UITestRig();
        var box = rig.Box(rig.Root, "Faulty", 0, 0, 200, 200);
        box.SceneObject.AddComponent<ThrowingHandler>();
        var recorder = box.SceneObject.AddComponent<EventOrderRecorder>();
        var later = rig.Engine.CreateObject("Later").AddComponent<FrameCounter>();
        rig.Input.Tap(new Vector2(50, 50)).Idle();
        rig.RunScript();
        Assert.Contains("Faulty:click", recorder.Log);
        Assert.Contains(rig.Log.Messages, m => m.Contains("ThrowingHandler.OnPointerDown") && m.Contains("down failed"));
        Assert.Equal(3, later.Updates);
    }

    private sealed class ThrowingHandler : Mobrel.Engine.Core.Behaviour, IPointerDownHandler
    {
        public void OnPointerDown(PointerEventData e) => throw new InvalidOperationException("down failed");
    }

    private sealed class FrameCounter : Mobrel.Engine.Core.Behaviour
    {
        public int Updates;
        protected override void Update() => Updates++;
    }
}

internal static class ButtonTestExtensions
{
    /// <summary>
    /// The cast holds for factory buttons, which sit on a RectTransform; a button on a plain
    /// Transform would throw InvalidCastException here.
    /// </summary>
    public static RectTransform RectTransform(this Button b) => (RectTransform)b.Transform;
}
