using Mobrel.Engine.Core;

namespace Mobrel.Engine.Tests.Core;

/// <summary>What a copy's components hold: references in arrays, lists and delegates, and the component overload.</summary>
public sealed class InstantiateCopyTests
{
    [Fact]
    public void CopyingAComponentCopiesItsObjectAndHandsBackTheMatchingComponentOfTheCopy()
    {
        var e = new GameEngine();
        var parent = e.CreateObject("parent");
        var template = e.CreateTemplate("speaker");
        e.CreateTemplate("child", template.Transform).AddComponent<Holder>();
        var first = template.AddComponent<Holder>();
        var second = template.AddComponent<Holder>();
        first.Label = "first";
        second.Label = "second";

        // The second of two components of one type: the copy's second comes back, not its first.
        var copy = e.Instantiate(second, parent.Transform);

        Assert.NotSame(second, copy);
        Assert.Equal("second", copy.Label);
        Assert.Same(copy.SceneObject.GetComponents<Holder>()[1], copy);
        Assert.NotSame(template, copy.SceneObject);
        Assert.Same(parent.Transform, copy.Transform.Parent);
        Assert.Equal("speaker", copy.SceneObject.Name);
        // The whole object came along, its child too, and it runs (the template does not).
        Assert.Equal(1, copy.Transform.ChildCount);
        Assert.True(copy.IsActiveAndEnabled);
        Assert.Equal("first", e.Instantiate(first).Label);
    }

    [Fact]
    public void ReferencesInsideArraysListsAndDelegatesPointAtTheCopiesAndTheTemplateKeepsItsOwn()
    {
        var e = new GameEngine();
        var outside = e.CreateObject("outside");
        var outsideHolder = outside.AddComponent<Holder>();
        var template = e.CreateTemplate("root");
        var child = e.CreateTemplate("child", template.Transform);
        var root = template.AddComponent<Holder>();
        var inner = child.AddComponent<Holder>();
        root.Objects = [child, outside, null];
        root.Holders = [inner, outsideHolder];
        root.Numbers = [1, 2, 3];
        root.Nested = [[inner]];
        root.OnPoke = inner.Poke;
        root.OnPoke += outsideHolder.Poke;
        root.OnPoke += Holder.PokeNobody;

        var copy = e.Instantiate(template);
        var copyRoot = copy.GetComponent<Holder>()!;
        var copyChild = copy.Transform.GetChild(0).SceneObject;
        var copyInner = copyChild.GetComponent<Holder>()!;

        // Arrays: the copy's own array, inner references remapped, outside ones and nulls kept.
        Assert.NotSame(root.Objects, copyRoot.Objects);
        Assert.Equal([copyChild, outside, null], copyRoot.Objects);
        Assert.Equal([child, outside, null], root.Objects);
        Assert.NotSame(root.Numbers, copyRoot.Numbers);
        copyRoot.Numbers[0] = 9;
        Assert.Equal([1, 2, 3], root.Numbers);
        Assert.Same(copyInner, copyRoot.Nested[0][0]);
        Assert.Same(inner, root.Nested[0][0]);
        // Lists likewise.
        Assert.NotSame(root.Holders, copyRoot.Holders);
        Assert.Equal([copyInner, outsideHolder], copyRoot.Holders);
        Assert.Equal([inner, outsideHolder], root.Holders);
        // Delegates: the part aimed inside the copy calls the copy; the outside and static parts stay.
        copyRoot.OnPoke!.Invoke();
        Assert.Equal(1, copyInner.Pokes);
        Assert.Equal(0, inner.Pokes);
        Assert.Equal(1, outsideHolder.Pokes);
        Assert.Equal(3, copyRoot.OnPoke.GetInvocationList().Length);
        root.OnPoke.Invoke();
        Assert.Equal(1, inner.Pokes);
        Assert.Equal(1, copyInner.Pokes);
        Assert.Equal(2, outsideHolder.Pokes);
    }

    private sealed class Holder : Behaviour
    {
        public static int NobodyPokes;
        public string Label = "";
        public int Pokes;
        public SceneObject?[] Objects = [];
        public List<Holder> Holders = new();
        public int[] Numbers = [];
        public Holder[][] Nested = [];
        public Action? OnPoke;

        public static void PokeNobody() => NobodyPokes++;

        public void Poke() => Pokes++;
    }
}
