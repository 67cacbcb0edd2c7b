/*
 * Checks which control the event system holds as selected after presses, after the control is
 * destroyed and after changes from code. Setup places two buttons side by side on a 1080 × 1920
 * canvas, and the tests tap fixed points on them or beside them. Both sides are checked where it
 * matters: CurrentSelected on the event system and IsSelected on the buttons must agree.
 */
using System.Numerics;
using Mobrel.Engine.UI;

namespace Mobrel.Engine.Tests.UI;

public sealed class SelectionTests
{
    /// <summary>
    /// The buttons are shifted 300 units from the centre x = 540 at scale 1, so their centres are
    /// at x = 240 and x = 840.
    /// </summary>
    private static readonly Vector2 Left = new(240, 960);
    private static readonly Vector2 Right = new(840, 960);
    private static readonly Vector2 Empty = new(540, 200);

    private static (UITestRig Rig, Button A, Button B) Setup()
    {
        var rig = new UITestRig();
        var a = UIFactory.Button(rig.Root, "A", "A");
        ((RectTransform)a.Transform).AnchoredPosition = new Vector2(-300, 0);
        var b = UIFactory.Button(rig.Root, "B", "B");
        ((RectTransform)b.Transform).AnchoredPosition = new Vector2(300, 0);
        return (rig, a, b);
    }

    [Fact]
    public void PressingSelectsTheControlAndEmptySpaceClearsIt()
    {
        var (rig, a, b) = Setup();
        Assert.Null(rig.Events.CurrentSelected);
        rig.Input.Tap(Left);
        rig.RunScript();
        Assert.Same(a.SceneObject, rig.Events.CurrentSelected);
        Assert.True(a.IsSelected);

        rig.Input.Tap(Right);
        rig.RunScript();
        Assert.Same(b.SceneObject, rig.Events.CurrentSelected);
        Assert.False(a.IsSelected);
        Assert.True(b.IsSelected);

        rig.Input.Tap(Empty);
        rig.RunScript();
        Assert.Null(rig.Events.CurrentSelected);
        Assert.False(b.IsSelected);
    }

    [Fact]
    public void SelectionIsSetAtThePressAndHeldUntilTheNextPress()
    {
        var (rig, a, _) = Setup();
        // The finger is never lifted, so a selection made only on release would still be empty
        // here.
        rig.Input.Drag(Left, Empty, 3, release: false);
        rig.RunScript();
        // Still held, moved away: the pressed control stays selected (a drag over the scene starts "on a control").
        Assert.Same(a.SceneObject, rig.Events.CurrentSelected);
    }

    [Fact]
    public void PressOnAPanelThatIsNoControlClearsTheSelection()
    {
        var (rig, a, _) = Setup();
        // Covers y from 0 to 400 and so the point Empty: the second tap hits an element, but not
        // one that can be selected.
        rig.Box(rig.Root, "Backdrop", 0, 0, 1080, 400);
        rig.Input.Tap(Left).Tap(Empty);
        rig.RunScript();
        Assert.Null(rig.Events.CurrentSelected);
        Assert.False(a.IsSelected);
    }

    [Fact]
    public void DestroyedSelectionReadsAsNone()
    {
        var (rig, a, _) = Setup();
        rig.Input.Tap(Left);
        rig.RunScript();
        rig.Engine.Destroy(a.SceneObject);
        // Runs a frame after the destruction before the selection is read.
        rig.Engine.Step(1f / 60f);
        Assert.Null(rig.Events.CurrentSelected);
    }

    [Fact]
    public void SelectingFromCodeTellsBothControls()
    {
        var (rig, a, b) = Setup();
        // No step follows in this test: the method and the property setter have to tell the
        // controls at once, and null deselects the last one.
        rig.Events.SetSelected(a.SceneObject);
        Assert.True(a.IsSelected);
        rig.Events.CurrentSelected = b.SceneObject;
        Assert.False(a.IsSelected);
        Assert.True(b.IsSelected);
        rig.Events.CurrentSelected = null;
        Assert.False(b.IsSelected);
    }
}
