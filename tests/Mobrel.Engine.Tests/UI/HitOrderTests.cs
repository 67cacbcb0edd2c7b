/*
 * Checks which element is hit when several overlap under one point, and that a press goes to the
 * right one. The scenes feed HitsComeTopmostFirst, which lets HitsAfter build each scene in a new
 * rig and compares the raycast's names in order, topmost first. Sibling order, nesting, canvas
 * sorting order, pointer-blocking groups and switched-off parts are covered this way. The last two
 * tests send scripted taps through the event system and look at the events and clicks that come
 * out.
 */
using System.Numerics;
using Mobrel.Engine.Core;
using Mobrel.Engine.UI;

namespace Mobrel.Engine.Tests.UI;

public sealed class HitOrderTests
{
    /// <summary>
    /// The centre of the 100 × 100 boxes placed at (100, 100), which most scenes stack on top of
    /// each other.
    /// </summary>
    private static readonly Vector2 Point = new(150, 150);

    /// <summary>Names of the elements hit at (150, 150), topmost first, after <paramref name="arrange"/> built the scene.</summary>
    private static string[] HitsAfter(Action<UITestRig> arrange)
    {
        var rig = new UITestRig();
        arrange(rig);
        return UIRaycaster.RaycastAll(rig.Engine, Point).Select(g => g.Name).ToArray();
    }

    /// <summary>
    /// Each row holds a label, a function that builds the scene and the expected names, topmost
    /// first. The comparison is exact, so an extra hit fails a scene just as a wrong order does.
    /// </summary>
    public static TheoryData<string, Action<UITestRig>, string[]> Scenes => new()
    {
        {
            "later sibling is on top",
            rig => { rig.Box(rig.Root, "First", 100, 100, 100, 100); rig.Box(rig.Root, "Second", 100, 100, 100, 100); },
            ["Second", "First"]
        },
        {
            "child above its parent, parent's later sibling above both",
            rig =>
            {
                var parent = rig.Box(rig.Root, "Parent", 0, 0, 300, 300);
                rig.Box(parent.Transform, "Child", 100, 100, 100, 100);
                // Spans 140 to 160 on both axes, so it covers the point. As a later sibling of
                // Parent it also beats Child, which sits deeper in the tree.
                rig.Box(rig.Root, "Cover", 140, 140, 20, 20);
            },
            ["Cover", "Child", "Parent"]
        },
        {
            "sibling index decides, not creation order",
            rig =>
            {
                rig.Box(rig.Root, "A", 100, 100, 100, 100);
                var b = rig.Box(rig.Root, "B", 100, 100, 100, 100);
                // B was made last and would be on top; as first sibling it is drawn beneath A.
                b.Transform.SetAsFirstSibling();
            },
            ["A", "B"]
        },
        {
            "higher sorting order canvas is on top even when made first",
            rig =>
            {
                var top = UIFactory.Canvas(rig.Engine, "Top", sortingOrder: 5);
                rig.Box(top.Transform, "OnTop", 100, 100, 100, 100);
                rig.Box(rig.Root, "Below", 100, 100, 100, 100);
                // Made without a sorting order, it ties with the rig's own canvas, and the canvas
                // made later wins the tie. Order 5 still beats both.
                var later = UIFactory.Canvas(rig.Engine, "Later");
                rig.Box(later.Transform, "LaterSameOrder", 100, 100, 100, 100);
            },
            ["OnTop", "LaterSameOrder", "Below"]
        },
        {
            "group letting pointers through hides its whole subtree from hits",
            rig =>
            {
                rig.Box(rig.Root, "Under", 100, 100, 100, 100);
                var overlay = rig.Box(rig.Root, "Overlay", 0, 0, 400, 400);
                rig.Box(overlay.Transform, "OverlayChild", 100, 100, 100, 100);
                // The group sits on the overlay itself, yet OverlayChild must drop out of the hits
                // as well.
                overlay.SceneObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
            },
            ["Under"]
        },
        {
            "invisible group that still blocks",
            rig =>
            {
                rig.Box(rig.Root, "Under", 100, 100, 100, 100);
                var overlay = rig.Box(rig.Root, "Overlay", 0, 0, 400, 400);
                // Alpha changes only the look: with BlocksRaycasts left alone, a fully transparent
                // overlay still takes the hit.
                overlay.SceneObject.AddComponent<CanvasGroup>().Alpha = 0f;
            },
            ["Overlay", "Under"]
        },
        {
            "non-targets, hidden, switched-off and inactive elements do not count",
            rig =>
            {
                rig.Box(rig.Root, "Hit", 100, 100, 100, 100);
                rig.Box(rig.Root, "NoTarget", 100, 100, 100, 100).RaycastTarget = false;
                rig.Box(rig.Root, "Off", 100, 100, 100, 100).Enabled = false;
                rig.Box(rig.Root, "Inactive", 100, 100, 100, 100).SceneObject.SetActive(false);
                UIFactory.Label(rig.Root, "LabelIsNoTarget", "hello");
                var nested = rig.Engine.CreateObject("Nested", rig.Root);
                // Stretched over the root, so the box inside covers the point and only the
                // disabled nested canvas can keep it out of the hits.
                nested.UseTransform<RectTransform>().Stretch();
                nested.AddComponent<Canvas>().Enabled = false;
                rig.Box(nested.Transform, "InSwitchedOffCanvas", 100, 100, 100, 100);
            },
            ["Hit"]
        },
        {
            "switched-off canvas is skipped",
            rig =>
            {
                rig.Box(rig.Root, "Main", 100, 100, 100, 100);
                // Sorting order 3 would put OnOff first if its canvas were on, so a missing skip
                // shows up in the result.
                var other = UIFactory.Canvas(rig.Engine, "Other", 3);
                rig.Box(other.Transform, "OnOff", 100, 100, 100, 100);
                other.Enabled = false;
            },
            ["Main"]
        },
        {
            "elements outside the point are missed",
            rig => { rig.Box(rig.Root, "Far", 500, 500, 100, 100); rig.Box(rig.Root, "Near", 149, 149, 2, 2); },
            ["Near"]
        },
    };

    [Theory]
    [MemberData(nameof(Scenes))]
    public void HitsComeTopmostFirst(string scene, Action<UITestRig> arrange, string[] expected)
    {
        // The label only names the case in the test report.
        _ = scene;
        Assert.Equal(expected, HitsAfter(arrange));
    }

    [Fact]
    public void PressGoesToTheTopmostElementOnly()
    {
        var rig = new UITestRig();
        var below = rig.Box(rig.Root, "Below", 100, 100, 100, 100).SceneObject.AddComponent<EventOrderRecorder>();
        var above = rig.Box(rig.Root, "Above", 100, 100, 100, 100).SceneObject.AddComponent<EventOrderRecorder>();
        rig.Input.Tap(Point);
        rig.RunScript();
        // The finger enters the element before it presses it, and leaves it once lifted, so a tap
        // is framed by enter and exit.
        Assert.Equal(["Above:enter", "Above:down", "Above:up", "Above:click", "Above:exit"], above.Log);
        Assert.Empty(below.Log);
    }

    [Fact]
    public void PassThroughGroupLetsThePressReachTheButtonBelow()
    {
        var rig = new UITestRig();
        int clicks = 0;
        var button = UIFactory.Button(rig.Root, "Below", "Go", () => clicks++);
        // Covers the whole canvas and is a later sibling of the button, so it lies above it.
        var overlay = UIFactory.Panel(rig.Root, "Hint", Vector2.Zero, Vector2.One, new Rendering.Color(0, 0, 0, 0.5f));
        var group = overlay.SceneObject.AddComponent<CanvasGroup>();
        var centre = new Vector2(540, 960);

        rig.Input.Tap(centre);
        rig.RunScript();
        // The half-transparent overlay took the tap, because its group blocks raycasts until told
        // otherwise.
        Assert.Equal(0, clicks);

        group.BlocksRaycasts = false;
        rig.Input.Tap(centre);
        rig.RunScript();
        Assert.Equal(1, clicks);
        _ = button;
    }
}
