/*
 * Checks that controls which are switched off ignore the pointer, and that a button works again
 * once switched back on. A button can be off by its own flag or through a CanvasGroup on itself or
 * a parent; all three must behave alike. Some tests run two scripts on one rig, so state left by
 * the first carries into the second.
 */
using System.Numerics;
using Mobrel.Engine.UI;

namespace Mobrel.Engine.Tests.UI;

public sealed class DisabledControlTests
{
    private static readonly Vector2 Centre = new(540, 960);

    public static TheoryData<string, Action<Button>> WaysToSwitchOff => new()
    {
        { "not interactable", b => b.Interactable = false },
        { "in a group that is not interactable", b => b.SceneObject.AddComponent<CanvasGroup>().Interactable = false },
        {
            "under a parent group that is not interactable",
            b => b.Transform.Parent!.SceneObject.AddComponent<CanvasGroup>().Interactable = false
        },
    };

    [Theory]
    [MemberData(nameof(WaysToSwitchOff))]
    public void SwitchedOffButtonDoesNotClickIsNotSelectedAndLooksDisabled(string way, Action<Button> switchOff)
    {
        _ = way;
        var rig = new UITestRig();
        int clicks = 0;
        var button = UIFactory.Button(rig.Root, "B", "B", () => clicks++);
        switchOff(button);
        // The press is left unreleased so that IsPressed and the tint are read while a working
        // button would still be held down.
        rig.Input.Drag(Centre, Centre, 2, release: false);
        rig.RunScript();
        Assert.False(button.IsPressed);
        Assert.Equal(button.DisabledColor, button.CurrentTint);
        rig.Input.Tap(Centre);
        rig.RunScript();
        Assert.Equal(0, clicks);
        Assert.Null(rig.Events.CurrentSelected);
        // It still catches the pointer: nothing behind it is reached.
        Assert.True(rig.Events.IsPointerOverUI(0));
    }

    /// <summary>
    /// The same tap is played before and after the switch; a total of 1 shows that the ignored tap
    /// is not kept and delivered later.
    /// </summary>
    [Fact]
    public void InteractableAgainClicksAgain()
    {
        var rig = new UITestRig();
        int clicks = 0;
        var button = UIFactory.Button(rig.Root, "B", "B", () => clicks++);
        button.Interactable = false;
        rig.Input.Tap(Centre);
        rig.RunScript();
        button.Interactable = true;
        rig.Input.Tap(Centre);
        rig.RunScript();
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void SwitchedOffBehaviourHearsNoPointerEvents()
    {
        var rig = new UITestRig();
        var box = rig.Box(rig.Root, "Box", 0, 0, 200, 200);
        var recorder = box.SceneObject.AddComponent<EventOrderRecorder>();
        // Disabling only the recorder, not its object, must silence it entirely: enter and exit
        // are missing as well as down, up and click.
        recorder.Enabled = false;
        rig.Input.Tap(new Vector2(100, 100));
        rig.RunScript();
        Assert.Empty(recorder.Log);
    }
}
