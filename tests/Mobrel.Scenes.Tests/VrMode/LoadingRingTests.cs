using Mobrel.DevServices;
using Mobrel.DevServices.Faults;
using Mobrel.Engine.UI;
using Mobrel.Module.Bridge;
using Mobrel.Module.Colouring;
using Mobrel.Module.Content;
using Mobrel.Scenes.Ar;
using Mobrel.Scenes.VrMode;
using Mobrel.TestSupport.Content;

namespace Mobrel.Scenes.Tests.VrMode;

/// <summary>The loading ring follows a real slow download: it fills as the bytes come and shows the share done.</summary>
[Collection(VrModeStatics.Name)]
public sealed class LoadingRingTests
{
    [Fact]
    public async Task Over_a_slow_store_the_ring_fills_monotonically_to_the_whole_with_its_share_written_in_it()
    {
        var bundle = VrModeStore.KiteBundle();
        await using var store = await BundleStore.StartAsync([new(VrModeStore.Key, bundle)]);
        // About twenty steps of a twentieth each, 30 ms apart.
        store.Host.Faults.Set(DevServicesHost.ContentPath, new RouteFault { BytesPerPause = bundle.Length / 20 + 1, PauseMs = 30 });
        var rig = new VrModeRig(store.Url);
        var ring = rig.Spinner.GetComponent<LoadingDots>()!;
        Assert.Same(rig.Controller.Progress, ring.progress);

        rig.Send(VrModeStore.Key, "en");
        var fractions = new List<float>();
        var shares = new List<string>();
        rig.Until(() =>
        {
            var p = rig.Controller.Progress;
            if (p is { IsActive: true, IsKnown: true })
            {
                fractions.Add(p.Fraction);
                if (ring.percent!.Content.Length > 0) shares.Add(ring.percent.Content);
            }
            return rig.Controller.Transform.ChildCount > 0;
        });

        Assert.True(fractions.Count > 5, $"{fractions.Count} samples");
        for (int i = 1; i < fractions.Count; i++) Assert.True(fractions[i] >= fractions[i - 1], $"fell from {fractions[i - 1]} to {fractions[i]}");
        Assert.Equal(1f, fractions[^1]);
        Assert.Contains(fractions, f => f is > 0.2f and < 0.8f);
        // The share written in the ring ("54%") follows the same course.
        var percents = shares.Select(s => int.Parse(s.TrimEnd('%'), System.Globalization.CultureInfo.InvariantCulture)).ToList();
        for (int i = 1; i < percents.Count; i++) Assert.True(percents[i] >= percents[i - 1]);
        Assert.Equal(100, percents[^1]);
        Assert.Contains(percents, v => v is > 20 and < 80);
        // The lit dots match the share: all of them at the end.
        Assert.All(ring.dots, d => Assert.Equal(1f, d.Color.A, 3));
    }

    [Fact]
    public void Every_scene_that_loads_content_has_its_ring_follow_its_download()
    {
        var rig = new Ar.ArSceneRig();
        rig.Engine.SetService(new DeploymentSettings { ContentStoreUrl = "http://127.0.0.1:9/content/", ColoringStoreUrl = "http://127.0.0.1:9/coloring/" });
        foreach (var scene in new[] { SceneNames.ARSurface, SceneNames.GroundPlane })
        {
            rig.Open(scene);
            var controller = rig.Engine.FindObjectOfType<ContentController>()!;
            Assert.Same(controller.Progress, controller.spinnerLoading!.GetComponent<LoadingDots>()!.progress);
        }
        rig.Open(SceneNames.ARDrawing);
        var mapping = rig.Engine.FindObjectOfType<ARColorMapping>()!;
        var shower = rig.Engine.FindObjectOfType<ShowWhileLoading>()!;
        Assert.Same(mapping.Progress, shower.progress);
        Assert.Same(mapping.Progress, shower.target!.GetComponent<LoadingDots>()!.progress);
        Assert.False(shower.target.ActiveSelf);
    }
}
