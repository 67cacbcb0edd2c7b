/*
 * Loads the generated bundles through the engine's own content runtime and checks the scene
 * objects that come out, rather than the bytes in the archive. Each test starts at Load, which
 * gives it a fresh engine, a log sink already attached and the opened bundle. It then loads a
 * template by asset name, instantiates it and asserts on the instance, using Walk where an object
 * has to be found anywhere in the hierarchy. The bundle bytes come from SharedContent, while
 * engines and logs belong to a single call, so messages from one case cannot reach another.
 */
using Mobrel.ContentKit.Tests.Support;
using Mobrel.Engine.Animation;
using Mobrel.Engine.Content;
using Mobrel.Engine.Core;
using Mobrel.Engine.Logging;
using Mobrel.Engine.Rendering;

namespace Mobrel.ContentKit.Tests.Bundles;

/// <summary>Every generated bundle read back through the engine's content runtime, the way the app loads it.</summary>
public sealed class EngineLoadsGeneratedContentTests
{
    /// <summary>
    /// The sink is attached before the bundle is opened, so messages logged during loading are
    /// captured along with later ones. A refused bundle fails here with its path and the loader's
    /// error, which is why callers can use the returned bundle without a null check.
    /// </summary>
    private static (GameEngine Engine, MemoryLogSink Log, ContentBundle Bundle) Load(string path)
    {
        var engine = new GameEngine();
        var log = new MemoryLogSink();
        engine.Log.AddSink(log);
        var bundle = ContentBundle.LoadFromMemory(engine, SharedContent.File(path), out var error);
        Assert.True(bundle is not null, $"{path}: {error}");
        return (engine, log, bundle!);
    }

    /// <summary>
    /// Lists the root first, then each child's whole subtree in turn, so a parent comes before its
    /// descendants and the root itself can match a caller's filter.
    /// </summary>
    private static List<SceneObject> Walk(SceneObject root)
    {
        var list = new List<SceneObject> { root };
        foreach (var c in root.Transform.Children) list.AddRange(Walk(c.SceneObject));
        return list;
    }

    /// <summary>
    /// The number is how many animator states the item must have, and 0 means it must have no
    /// animator at all.
    /// </summary>
    [Theory]
    [InlineData("butterflylifecycle8", 5)]
    [InlineData("plantgrowth4", 4)]
    [InlineData("spinningplanet", 2)]
    [InlineData("redapple", 0)]
    [InlineData("caterpillar", 4)]
    public void ArItemsLoadWithTheModelFirstLanguagePlanesAndNumberedStates(string key, int states)
    {
        var (engine, log, bundle) = Load($"bundles/{key}-Android");
        var first = bundle.GetAllAssetNames()[0];
        Assert.Equal(key, first);
        var template = Assert.IsType<SceneObject>(bundle.LoadAsset(first));

        var instance = engine.Instantiate(template);
        // Unloading comes before the checks on purpose: everything below reads the instance, so
        // its meshes, materials and controller must outlive the bundle when false is passed.
        bundle.Unload(false);
        var planes = Walk(instance).Where(o => o.Name.Contains("Plane", StringComparison.Ordinal)).ToList();
        var plane = Assert.Single(planes);
        var slots = plane.GetComponent<MeshRenderer>()!.Materials.Select(m => m!.Name).ToList();
        // The comparison is ordered, so the label slots must run en, fr, es, ar and not merely all
        // be present.
        Assert.Equal(new[] { "label_en", "label_fr", "label_es", "label_ar" }, slots);
        Assert.All(plane.GetComponent<MeshRenderer>()!.Materials, m => Assert.NotNull(m!.MainTexture));

        var animator = instance.GetComponentInChildren<Animator>();
        if (states == 0)
        {
            Assert.Null(animator);
        }
        else
        {
            Assert.NotNull(animator);
            for (int i = 0; i < states; i++) Assert.True(animator!.HasState(i.ToString()), $"{key} lacks state {i}");
            // States are named from "0" upwards, so with 4 of them "0" to "3" must exist and "4"
            // must not, which catches a surplus state as well as a missing one.
            Assert.False(animator!.HasState(states.ToString()));
            // Every state plays a clip of its own, so every step shows something new.
            Assert.Equal(states, animator.Controller!.AnimationClips.Count);
        }
        // Checked last so that errors logged while instantiating, unloading or querying count too,
        // not just those from loading.
        Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void TheCaterpillarBendsAsOneSkinWithItsHeadOnItsNeckAndItsFaceMorphing()
    {
        var (engine, log, bundle) = Load("bundles/caterpillar-Android");
        var caterpillar = engine.Instantiate(Assert.IsType<SceneObject>(bundle.LoadAsset("caterpillar")));
        var body = caterpillar.Transform.Find("Body")!.SceneObject.GetComponent<MeshRenderer>()!;
        Assert.Equal(Items.Caterpillar.JointCount, body.Skin!.Joints.Count);
        // Joints are numbered from zero, so JointCount - 1 names the last one, and the path
        // requires the head to be its direct child.
        var head = caterpillar.Transform.Find($"Spine{Items.Caterpillar.JointCount - 1}/Head")!;
        var eyes = head.Find("Eyes")!.SceneObject.GetComponent<MeshRenderer>()!;
        Assert.Single(eyes.Mesh!.MorphTargets);
        Assert.DoesNotContain(log.Messages, m => m.Contains("skipped", StringComparison.Ordinal));

        // Rearing up lifts the neck joint, and with it the head, well above the body's bind pose.
        var animator = caterpillar.GetComponent<Animator>()!;
        // Must be read before Play and Update move the joints, since the height check compares
        // against it.
        float restTop = head.Position.Y;
        animator.Play("2", 0, 0f);
        animator.Update(1.5f);
        Assert.True(head.Position.Y > restTop + 0.1f, $"the head stays at {head.Position.Y}");
        // Recomputes the joint matrices from the pose just played; the check on JointMatrices
        // below depends on it.
        body.Skin.Update(body.Transform.LocalToWorldMatrix);
        // The neck's joint matrix carries the mesh's front end up to where the head is.
        var neck = new System.Numerics.Vector3(Items.Caterpillar.NeckX, Items.Caterpillar.Height, 0);
        // The neck point starts in the mesh's bind pose. The last joint's matrix moves it to its
        // posed place in the mesh's space, and the body's matrix then takes it to the world, where
        // it must lie within 0.001 of the head's parent joint.
        var carried = System.Numerics.Vector3.Transform(System.Numerics.Vector3.Transform(neck, body.Skin.JointMatrices[^1]), body.Transform.LocalToWorldMatrix);
        Assert.True(System.Numerics.Vector3.Distance(carried, head.Parent!.Position) < 1e-3f, $"neck at {carried}, head's joint at {head.Parent!.Position}");
        // The body's bounds hold it rearing up.
        Assert.True(body.Bounds.Max.Y >= head.Parent.Position.Y, body.Bounds.ToString());
    }

    [Theory]
    [InlineData("fishpage")]
    [InlineData("housepage")]
    public void ColouringBundlesHoldATemplateNamedLikeThePageWithAColoringObject(string page)
    {
        var (engine, _, bundle) = Load($"coloring/{page}-Android");
        var template = Assert.IsType<SceneObject>(bundle.LoadAsset(page));
        Assert.Equal(page, template.Name);
        var instance = engine.Instantiate(template);
        // Single fails on no match as well as on several, so exactly one object in the page may
        // carry the tag.
        var coloring = Assert.Single(Walk(instance), o => o.Tag == "coloring");
        var material = coloring.GetComponent<MeshRenderer>()!.Material!;
        Assert.True(material.HasProperty(Material.MainTexProperty));
        Assert.NotNull(material.GetTexture(Material.MainTexProperty));
    }

    [Fact]
    public void TheFrogHasItsTriggersAndTheBoardItsRows()
    {
        var (engine, _, bundle) = Load("bundles/frog-Android");
        // Both names and their order are fixed here: the frog comes first, then the board.
        Assert.Equal(new[] { "frog", "frogboard" }, bundle.GetAllAssetNames());
        var frog = engine.Instantiate(Assert.IsType<SceneObject>(bundle.LoadAsset("frog")));
        var animator = frog.GetComponentInChildren<Animator>()!;
        foreach (var trigger in new[] { "jumpleft", "jumpright", "jumpforward", "Empty", "Fall" })
            Assert.Contains(trigger, animator.Controller!.Triggers);
        var board = engine.Instantiate(Assert.IsType<SceneObject>(bundle.LoadAsset("frogboard")));
        var rows = Walk(board).Where(o => o.Name.StartsWith("Row", StringComparison.Ordinal)).ToList();
        Assert.True(rows.Count >= 5);
    }
}
