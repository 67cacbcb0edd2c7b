/*
 * Checks when a press turns into a drag, which element receives it, and how it ends. Most tests
 * put an EventOrderRecorder on a box, play a scripted drag and then compare the recorded kinds,
 * positions or counts. A drag that begins takes the place of the click, and the element that
 * received its begin keeps receiving it until the end, wherever the pointer goes.
 */
using System.Numerics;
using Mobrel.Engine.Input;
using Mobrel.Engine.UI;

namespace Mobrel.Engine.Tests.UI;

public sealed class DragTests
{
    [Fact]
    public void DragDeliversBeginDragAndEndWithPressAndCurrentPositions()
    {
        var rig = new UITestRig();
        var strip = rig.Box(rig.Root, "Strip", 0, 0, 1080, 1920).SceneObject.AddComponent<EventOrderRecorder>();
        var from = new Vector2(900, 1000);
        var to = new Vector2(600, 1000);
        rig.Input.Drag(from, to, 10);
        rig.RunScript();

        // Enter and exit are left out, since only the order of press, drag and release is
        // compared.
        var kinds = strip.Events.Select(e => e.Kind).Where(k => k is not ("enter" or "exit")).ToList();
        // Ten moves give ten drags: the first move sends both begin and a drag. On release, up
        // comes before end.
        Assert.Equal(["down", "begin", .. Enumerable.Repeat("drag", 10), "up", "end"], kinds);
        var begin = strip.Events.Single(e => e.Kind == "begin").Copy;
        Assert.Equal(from, begin.PressPosition);
        // Each move is 30 px, over the 10 px threshold at the first move.
        Assert.Equal(new Vector2(870, 1000), begin.Position);
        var drags = strip.Events.Where(e => e.Kind == "drag").Select(e => e.Copy).ToList();
        // Drag 0 is sent after the first move, so it is compared with step (i + 1) / 10: i = 0
        // expects x 870 and i = 9 expects x 600. The small tolerance allows for float rounding in
        // the script's steps.
        for (int i = 0; i < drags.Count; i++)
        {
            Assert.Equal(from, drags[i].PressPosition);
            Assert.True(Vector2.Distance(Vector2.Lerp(from, to, (i + 1) / 10f), drags[i].Position) < 1e-3f);
            Assert.True(Vector2.Distance(new Vector2(-30, 0), drags[i].Delta) < 1e-3f);
        }
        var end = strip.Events.Single(e => e.Kind == "end").Copy;
        Assert.Equal(from, end.PressPosition);
        Assert.Equal(to, end.Position);
        Assert.DoesNotContain("click", strip.Log.Select(l => l.Split(':')[1]));
    }

    /// <summary>
    /// The threshold is inclusive: a single move of 10 px begins a drag and 9 px does not. Begin
    /// and end come as a pair, and the click appears exactly when they do not.
    /// </summary>
    [Theory]
    [InlineData(9f, false)]
    [InlineData(10f, true)]
    [InlineData(25f, true)]
    public void DragBeginsAtTheThreshold(float distance, bool begins)
    {
        var rig = new UITestRig();
        var box = rig.Box(rig.Root, "Box", 0, 0, 500, 500).SceneObject.AddComponent<EventOrderRecorder>();
        rig.Input.Drag(new Vector2(100, 100), new Vector2(100 + distance, 100), 1);
        rig.RunScript();
        Assert.Equal(begins, box.Log.Contains("Box:begin"));
        Assert.Equal(begins, box.Log.Contains("Box:end"));
        Assert.Equal(!begins, box.Log.Contains("Box:click"));
    }

    /// <summary>
    /// The whole path is 40 px, four times the distance that starts a drag by default, yet under
    /// the raised limit of 50.
    /// </summary>
    [Fact]
    public void ThresholdIsSettable()
    {
        var rig = new UITestRig();
        rig.Events.DragThreshold = 50;
        var box = rig.Box(rig.Root, "Box", 0, 0, 500, 500).SceneObject.AddComponent<EventOrderRecorder>();
        rig.Input.Drag(new Vector2(100, 100), new Vector2(140, 100), 4);
        rig.RunScript();
        Assert.DoesNotContain("Box:begin", box.Log);
    }

    /// <summary>
    /// The button takes the press but the strip above it takes the drag. Each of the four moves is
    /// 50 px, so the first one already crosses the threshold and all four reach the strip as drags.
    /// </summary>
    [Fact]
    public void DragStartingOnAButtonGoesToTheDraggableParentAndCancelsTheClick()
    {
        var rig = new UITestRig();
        var strip = rig.Box(rig.Root, "Strip", 0, 0, 1080, 1920);
        var pager = strip.SceneObject.AddComponent<EventOrderRecorder>();
        int clicks = 0;
        var button = UIFactory.Button(strip.Transform, "Play", "Play", () => clicks++);
        rig.Input.Drag(new Vector2(540, 960), new Vector2(340, 960), 4);
        rig.RunScript();
        Assert.Equal(0, clicks);
        Assert.False(button.IsPressed);
        var drags = pager.Log.Where(l => l is "Strip:begin" or "Strip:drag" or "Strip:end").ToList();
        Assert.Equal(["Strip:begin", "Strip:drag", "Strip:drag", "Strip:drag", "Strip:drag", "Strip:end"], drags);
        // The strip never took the press: the button did, and lost it to the drag.
        Assert.DoesNotContain("Strip:down", pager.Log);
    }

    /// <summary>
    /// Only the 50 px move counts as a drag; the two Stationary frames keep the finger down without
    /// adding any.
    /// </summary>
    [Fact]
    public void StationaryFramesSendNoDrag()
    {
        var rig = new UITestRig();
        var box = rig.Box(rig.Root, "Box", 0, 0, 500, 500).SceneObject.AddComponent<EventOrderRecorder>();
        rig.Input
            .Touches(new Touch(0, new Vector2(100, 100), Vector2.Zero, TouchPhase.Began))
            .Touches(new Touch(0, new Vector2(150, 100), new Vector2(50, 0), TouchPhase.Moved))
            .Touches(new Touch(0, new Vector2(150, 100), Vector2.Zero, TouchPhase.Stationary))
            .Touches(new Touch(0, new Vector2(150, 100), Vector2.Zero, TouchPhase.Stationary))
            .Touches(new Touch(0, new Vector2(150, 100), Vector2.Zero, TouchPhase.Ended));
        rig.RunScript();
        Assert.Single(box.Log, l => l == "Box:drag");
    }

    /// <summary>
    /// The box is 100 wide and each move is 200 px, so the pointer is already outside at the first
    /// one, x 250. All four drags and the end must still go to the box.
    /// </summary>
    [Fact]
    public void DragFollowsThePointerOutsideTheDraggedElement()
    {
        var rig = new UITestRig();
        var box = rig.Box(rig.Root, "Box", 0, 0, 100, 100).SceneObject.AddComponent<EventOrderRecorder>();
        rig.Input.Drag(new Vector2(50, 50), new Vector2(850, 50), 4);
        rig.RunScript();
        Assert.Equal(4, box.Log.Count(l => l == "Box:drag"));
        Assert.Equal(new Vector2(850, 50), box.Events.Single(e => e.Kind == "end").Copy.Position);
    }

    /// <summary>
    /// Finger 1 never sends Ended; it is simply absent from the idle frame. The drag must then be
    /// closed with up, end and exit, and with no click.
    /// </summary>
    [Fact]
    public void FingerLostWithoutItsEndStillEndsTheDrag()
    {
        var rig = new UITestRig();
        var box = rig.Box(rig.Root, "Box", 0, 0, 500, 500).SceneObject.AddComponent<EventOrderRecorder>();
        rig.Input.Drag(new Vector2(100, 100), new Vector2(300, 100), 2, finger: 1, release: false).Idle();
        rig.RunScript();
        Assert.Contains("Box:end", box.Log);
        Assert.DoesNotContain("Box:click", box.Log);
        // Keeping only pointer 1 stops enter and exit events of other pointers from getting into
        // the order.
        var finger = box.Events.Where(e => e.Copy.PointerId == 1).Select(e => e.Kind).ToList();
        Assert.Equal(["up", "end", "exit"], finger[^3..]);
    }
}
