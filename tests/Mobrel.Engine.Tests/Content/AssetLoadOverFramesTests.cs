/*
 * Compares BeginLoadAsset, advanced by calls to Step, with LoadAsset, which finishes in one call.
 * Load opens bytes in a fresh engine with its own log, so two loads share no cached template and
 * their messages can be compared. Describe turns a finished tree into text, so that one string
 * comparison covers shape, order and components. Step returns true once a load has ended, whether
 * it holds an asset or null.
 */
using System.Numerics;
using System.Text;
using Mobrel.ContentKit.Bundles;
using Mobrel.Engine.Animation;
using Mobrel.Engine.Content;
using Mobrel.Engine.Core;
using Mobrel.Engine.Logging;
using Mobrel.Engine.Rendering;

namespace Mobrel.Engine.Tests.Content;

/// <summary>
/// A model loaded a slice at a time comes out exactly as one loaded at once: same objects, same switched-off
/// parts, same components, same log lines; and a load that cannot finish ends cleanly.
/// </summary>
public sealed class AssetLoadOverFramesTests
{
    private static (GameEngine Engine, ContentBundle Bundle, MemoryLogSink Log) Load(byte[] bytes)
    {
        var e = new GameEngine();
        var log = new MemoryLogSink();
        e.Log.AddSink(log);
        var bundle = ContentBundle.LoadFromMemory(e, bytes, out var error);
        Assert.True(bundle is not null, error);
        return (e, bundle, log);
    }

    // A deeper tree than the sample's: a switched-off branch with a switched-off child, and parts after it in order.
    private static byte[] DeepBundle()
    {
        var e = new GameEngine();
        var root = e.CreateTemplate("Tree");
        var mesh = Primitives.Box();
        // Gives 16 objects: the root, 3 branches and 12 leaves. Leaf1.2 is switched off beneath a
        // branch that is off as well, so a loader that mixes up an object's own switch with its
        // parent's would show.
        for (int b = 0; b < 3; b++)
        {
            var branch = e.CreateTemplate($"Branch{b}", root.Transform);
            branch.Transform.LocalPosition = new Vector3(b, 0, 0);
            for (int l = 0; l < 4; l++)
            {
                var leaf = e.CreateTemplate($"Leaf{b}.{l}", branch.Transform);
                leaf.Transform.LocalPosition = new Vector3(0, l, 0);
                var r = leaf.AddComponent<MeshRenderer>();
                r.Mesh = mesh;
                r.Materials = [new Material($"M{b}{l}") { Color = new Color(b / 3f, l / 4f, 0.5f) }];
                if (l == 2) leaf.SetActive(false);
            }
            if (b == 1) branch.SetActive(false);
        }
        return new BundleWriter().AddModel("tree", root).ToArray();
    }

    /// <summary>
    /// Walks depth first in child order, indenting two spaces per level. It writes ActiveSelf, the
    /// object's own switch, and mentions a component only when present, so a lost, extra or
    /// reordered part changes the text.
    /// </summary>
    private static string Describe(SceneObject o)
    {
        var sb = new StringBuilder();
        void Walk(Transform t, int depth)
        {
            var s = t.SceneObject;
            sb.Append(' ', depth * 2).Append(s.Name).Append(s.ActiveSelf ? " on" : " off").Append(' ').Append(t.LocalPosition)
                .Append(' ').Append(s.Tag).Append(' ').Append(s.Layer);
            if (s.GetComponent<MeshRenderer>() is { } r)
                sb.Append(" mesh ").Append(r.Mesh?.Vertices.Length).Append(' ').Append(string.Join(",", r.Materials.Select(m => m?.Name)));
            if (s.GetComponent<Animator>() is { } a) sb.Append(" animator ").Append(a.Controller?.AnimationClips.Count);
            if (s.GetComponent<ContentBundleOrigin>() is { } origin) sb.Append(" from ").Append(origin.AssetName);
            sb.AppendLine();
            for (int i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i), depth + 1);
        }
        Walk(o.Transform, 0);
        return sb.ToString();
    }

    public static TheoryData<string> Models => new() { "sample", "deep" };

    /// <summary>
    /// Also hands back the asset name to ask for, since the two bundles store their model under
    /// different names.
    /// </summary>
    private static byte[] BundleFor(string which, out string name)
    {
        if (which == "deep")
        {
            name = "tree";
            return DeepBundle();
        }
        name = "butterflylifecycle8";
        return SampleContent.Bundle(new GameEngine(), out _);
    }

    [Theory]
    [MemberData(nameof(Models))]
    public void AModelMadeASliceAtATimeEqualsOneMadeAtOnce(string which)
    {
        var bytes = BundleFor(which, out var name);
        var (_, whole, wholeLog) = Load(bytes);
        var expected = whole.LoadAsset<SceneObject>(name)!;

        var (_, sliced, slicedLog) = Load(bytes);
        var load = sliced.BeginLoadAsset(name);
        int steps = 0;
        // A zero budget still makes some progress in a Step, so the loop ends; the cap of 1000
        // turns a stalled load into a failure instead of a hang. Asset must stay null until then,
        // so that no half-built tree is handed out.
        while (!load.Step(TimeSpan.Zero))
        {
            steps++;
            Assert.True(steps < 1000, "the load never ended");
            Assert.Null(load.Asset);
        }
        var made = Assert.IsType<SceneObject>(load.Asset);

        // The counter holds only the unfinished calls, so this asks for at least four calls in
        // all.
        Assert.True(steps >= 3, $"a zero budget makes one object a step, yet the model came in {steps + 1} step(s)");
        Assert.Null(made.Scene);
        Assert.Equal(Describe(expected), Describe(made));
        Assert.Equal(wholeLog.Messages, slicedLog.Messages);
        // Loaded once: asking again, either way, gives the same template.
        Assert.Same(made, sliced.LoadAsset(name));
        // The bundle keeps the finished template, so a new load has nothing to build and ends in
        // its first step.
        var again = sliced.BeginLoadAsset(name);
        Assert.True(again.Step(TimeSpan.Zero));
        Assert.Same(made, again.Asset);
    }

    [Fact]
    public void OtherAssetsAndMissingOnesEndInTheFirstStepAsLoadAssetWould()
    {
        var bytes = SampleContent.Bundle(new GameEngine(), out _);
        var (_, bundle, log) = Load(bytes);

        var texture = bundle.BeginLoadAsset("label");
        Assert.True(texture.Step(TimeSpan.Zero));
        Assert.IsType<Texture2D>(texture.Asset);

        var missing = bundle.BeginLoadAsset("nothing");
        // A missing asset counts as done, not as pending, so a caller looping on Step does not
        // wait for ever; the null and the log line tell it what happened.
        Assert.True(missing.Step(TimeSpan.Zero));
        Assert.True(missing.IsDone);
        Assert.Null(missing.Asset);
        Assert.Contains("ContentBundle: no asset named 'nothing'.", log.Messages);
    }

    [Fact]
    public void UnloadingTheBundleMidwayEndsTheLoadWithoutAModel()
    {
        var (_, bundle, log) = Load(DeepBundle());
        var load = bundle.BeginLoadAsset("tree");
        // The load must still be unfinished here, or the unload would come too late to interrupt
        // it.
        Assert.False(load.Step(TimeSpan.Zero));

        bundle.Unload(true);

        // Step reports the end rather than throwing, so a waiting loop stops by itself.
        Assert.True(load.Step(TimeSpan.Zero));
        Assert.Null(load.Asset);
        Assert.Contains("ContentBundle: asset 'tree' was asked for after the bundle was unloaded.", log.Messages);
    }
}
