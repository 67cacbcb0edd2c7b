/*
 * Checks that ARSessionManager keeps one session object alive per engine across scene loads: the
 * first keeper lives in the persistent scene, later copies are destroyed, and a destroyed keeper
 * gives way to the next. Host builds an engine whose catalog knows two AR scenes and a plain one;
 * Build fills an AR scene with a session object of its own, so loading one brings a rival keeper.
 * Each load is followed by a step before anything is checked.
 */
using Mobrel.Engine.Core;
using Mobrel.Engine.Scenes;
using Mobrel.Module.Placement.Surface;
using Mobrel.Platform;
using Mobrel.Platform.Device;
using Mobrel.Platform.SessionFramework;
using Mobrel.TestSupport.Headless;
using Mobrel.TestSupport.State;

namespace Mobrel.Module.Tests.Surface;

[Collection(ModuleStatics.Name)]
public sealed class SessionKeeperTests
{
    private static HeadlessHost Host()
    {
        // Clears the module's statics first, so that ARSessionManager.instance does not carry over
        // a keeper from another test's engine.
        ModuleStateFixture.Reset();
        var host = new HeadlessHost();
        DevicePlatform.Attach(host.Engine, new DeviceSettings { BuildRoom = false, KeyboardControl = false });
        host.Engine.Scenes.Catalog.Register("AR One", Build);
        host.Engine.Scenes.Catalog.Register("AR Two", Build);
        host.Engine.Scenes.Catalog.Register("Plain", _ => { });
        return host;
    }

    // Each AR scene brings its own session object under a keeper, as the scenes of the app do.
    private static void Build(SceneContext ctx)
    {
        var session = ctx.Create("AR Session");
        session.AddComponent<ARSessionManager>();
        session.AddComponent<ArSession>();
        // A child to look for later: it shows that the surviving session kept its hierarchy.
        var child = ctx.Create("Session Child", session.Transform);
        child.Tag = "Untagged";
    }

    /// <summary>
    /// Inactive ones count too, so a copy that was only switched off would still be found.
    /// </summary>
    private static List<ARSessionManager> Keepers(GameEngine e) => e.FindObjectsOfType<ARSessionManager>(includeInactive: true);

    [Fact]
    public void AfterThreeReloadsThereIsOneSessionObjectTheFirstOne()
    {
        var host = Host();
        var e = host.Engine;
        e.Scenes.LoadScene("AR One");
        host.Step();
        var first = Assert.Single(Keepers(e));
        Assert.Same(first, ARSessionManager.instance);
        Assert.Same(first, ARSessionManager.Of(e));
        // Being in the persistent scene is what lets it outlive the active scene.
        Assert.Same(e.Scenes.Persistent, first.SceneObject.Scene);

        foreach (var scene in new[] { "AR One", "AR Two", "AR One" })
        {
            e.Scenes.LoadScene(scene);
            host.Step();
            Assert.Equal(scene, e.Scenes.ActiveScene.Name);
            // The copy went in the frame it came in.
            Assert.Same(first, Assert.Single(Keepers(e)));
            Assert.Single(e.FindObjectsOfType<ArSession>(includeInactive: true));
        }

        Assert.False(first.IsDestroyed);
        Assert.NotNull(first.Transform.Find("Session Child"));
        Assert.DoesNotContain(e.Scenes.ActiveScene.RootObjects, r => r.Name == "AR Session" && !r.IsDestroyed);
        // It lives on through a scene without AR too.
        e.Scenes.LoadScene("Plain");
        host.Step();
        Assert.Same(first, Assert.Single(Keepers(e)));
    }

    [Fact]
    public void AKeeperDestroyedByOtherMeansCountsAsAbsentAndTheNextOneTakesItsPlace()
    {
        var host = Host();
        var e = host.Engine;
        e.Scenes.LoadScene("AR One");
        host.Step();
        var first = ARSessionManager.instance!;
        e.Destroy(first.SceneObject);
        host.Step();
        // Both lookups must answer null and not hand out the destroyed component.
        Assert.Null(ARSessionManager.Of(e));
        Assert.Null(ARSessionManager.instance);

        e.Scenes.LoadScene("AR Two");
        host.Step();

        var second = Assert.Single(Keepers(e));
        Assert.NotSame(first, second);
        Assert.Same(second, ARSessionManager.instance);
        Assert.Same(e.Scenes.Persistent, second.SceneObject.Scene);
    }

    [Fact]
    public void EnginesSideBySideEachKeepTheirOwnSession()
    {
        var a = Host();
        // A second engine in the same process, without a second reset of the statics.
        var b = new HeadlessHost();
        DevicePlatform.Attach(b.Engine, new DeviceSettings { BuildRoom = false, KeyboardControl = false });
        b.Engine.Scenes.Catalog.Register("AR One", Build);
        a.Engine.Scenes.LoadScene("AR One");
        a.Step();
        b.Engine.Scenes.LoadScene("AR One");
        b.Step();
        // The second load in b brings a copy that must yield to b's own keeper, with a's still
        // alive beside it.
        b.Engine.Scenes.LoadScene("AR One");
        b.Step();

        var keeperA = Assert.Single(Keepers(a.Engine));
        var keeperB = Assert.Single(Keepers(b.Engine));
        Assert.NotSame(keeperA, keeperB);
        // Asked through Of, since instance takes no engine and cannot tell the two apart.
        Assert.Same(keeperA, ARSessionManager.Of(a.Engine));
        Assert.Same(keeperB, ARSessionManager.Of(b.Engine));
    }
}
