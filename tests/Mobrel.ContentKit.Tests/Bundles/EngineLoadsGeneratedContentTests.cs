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
    private static (GameEngine Engine, MemoryLogSink Log, ContentBundle Bundle) Load(string path)
    {
        var engine = new GameEngine();
        var log = new MemoryLogSink();
        engine.Log.AddSink(log);
        var bundle = ContentBundle.LoadFromMemory(engine, SharedContent.File(path), out var error);
        Assert.True(bundle is not null, $"{path}: {error}");
        return (engine, log, bundle!);
    }

    private static List<SceneObject> Walk(SceneObject root)
    {
        var list = new List<SceneObject> { root };
        foreach (var c in root.Transform.Children) list.AddRange(Walk(c.SceneObject));
        return list;
    }

    [Theory]
    [InlineData("butterflylifecycle8", 5)]
    [InlineData("plantgrowth4", 4)]
    [InlineData("spinningplanet", 2)]
    [InlineData("redapple", 0)]
    public void ArItemsLoadWithTheModelFirstLanguagePlanesAndNumberedStates(string key, int states)
    {
        var (engine, log, bundle) = Load($"bundles/{key}-Android");
        var first = bundle.GetAllAssetNames()[0];
        Assert.Equal(key, first);
        var template = Assert.IsType<SceneObject>(bundle.LoadAsset(first));

        var instance = engine.Instantiate(template);
        bundle.Unload(false);
        var planes = Walk(instance).Where(o => o.Name.Contains("Plane", StringComparison.Ordinal)).ToList();
        var plane = Assert.Single(planes);
        var slots = plane.GetComponent<MeshRenderer>()!.Materials.Select(m => m!.Name).ToList();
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
            Assert.False(animator!.HasState(states.ToString()));
            // Every state plays a clip of its own, so every step shows something new.
            Assert.Equal(states, animator.Controller!.AnimationClips.Count);
        }
        Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error);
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
        var coloring = Assert.Single(Walk(instance), o => o.Tag == "coloring");
        var material = coloring.GetComponent<MeshRenderer>()!.Material!;
        Assert.True(material.HasProperty(Material.MainTexProperty));
        Assert.NotNull(material.GetTexture(Material.MainTexProperty));
    }

    [Fact]
    public void TheFrogHasItsTriggersAndTheBoardItsRows()
    {
        var (engine, _, bundle) = Load("bundles/frog-Android");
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
