/*
 * Checks what Instantiate makes of a template: which values are copied, which references are
 * redirected into the copy, and which lifecycle calls have run by the time it returns. Templates
 * come from CreateTemplate and stay idle, so whatever a journal or counter records must come from
 * the copy. No test steps the engine, so the results are those of Instantiate itself.
 */
using System.Numerics;
using Mobrel.Engine.Core;
using Mobrel.Engine.UI;

namespace Mobrel.Engine.Tests.Core;

public sealed class InstantiateTests
{
    [Fact]
    public void CopyKeepsLocalTransformActiveStateAndRemapsInnerReferences()
    {
        var e = new GameEngine();
        var outside = e.CreateObject("outside");
        var template = e.CreateTemplate("root");
        template.Transform.LocalPosition = new Vector3(1, 2, 3);
        template.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = e.CreateTemplate("child", template.Transform);
        child.SetActive(false);
        var rootRec = template.AddComponent<Recorder>();
        var childRec = child.AddComponent<Recorder>();
        // The references cover three directions: root to child, root to an object outside, and
        // child back up to the root.
        rootRec.Peer = childRec;
        rootRec.Target = outside;
        childRec.Target = template;

        var parent = e.CreateObject("parent");
        // The offset tells local from world: a copy keeping its world position would have the
        // local position (-9, 2, 3).
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        var copy = e.Instantiate(template, parent.Transform);

        Assert.Same(parent.Transform, copy.Transform.Parent);
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.LocalPosition);
        Assert.Equal(new Vector3(2, 2, 2), copy.Transform.LocalScale);
        var copyChild = copy.Transform.GetChild(0).SceneObject;
        Assert.False(copyChild.ActiveSelf);
        var copyRoot = copy.GetComponent<Recorder>()!;
        var copyChildRec = copyChild.GetComponent<Recorder>()!;
        Assert.Same(copyChildRec, copyRoot.Peer);        // inside the copy: remapped
        Assert.Same(outside, copyRoot.Target);           // outside the copy: shared
        Assert.Same(copy, copyChildRec.Target);
        Assert.NotSame(rootRec.Journal, copyRoot.Journal); // lists are the copy's own
        Assert.Equal(new[] { "create", "enable" }, copyRoot.Journal);
        Assert.Empty(copyChildRec.Journal);              // inactive: no creation step yet
        Assert.Empty(rootRec.Journal);                   // templates never run
    }

    [Fact]
    public void InstantiateAtAPoseAndClickActionsFollowTheCopy()
    {
        var e = new GameEngine();
        var template = e.CreateTemplate("button");
        var counter = template.AddComponent<ClickCounter>();
        var button = template.AddComponent<Button>();
        // The listener is a delegate bound to the template's counter. The copy's button must call
        // the copy's counter instead, or the click below would be counted on the template.
        button.OnClick.AddListener(counter.Count);

        var copy = e.Instantiate(template, new Vector3(4, 5, 6), Quaternion.Identity);
        // Without a parent, the pose given is the world pose.
        Assert.Equal(new Vector3(4, 5, 6), copy.Transform.Position);
        copy.GetComponent<Button>()!.OnClick.Invoke();
        Assert.Equal(1, copy.GetComponent<ClickCounter>()!.Clicks);
        Assert.Equal(0, counter.Clicks);
    }

    private sealed class ClickCounter : Behaviour
    {
        public int Clicks;
        public void Count() => Clicks++;
    }
}
