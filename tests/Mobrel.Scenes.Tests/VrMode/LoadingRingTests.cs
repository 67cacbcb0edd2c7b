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

    // On a wide screen the ring comes down to size; the 3D view's "Loading…" under it stays as big, and as bold, as
    // on a phone held upright.
    [Fact]
    public void The_3D_views_loading_line_is_as_big_on_a_wide_screen_as_upright()
    {
        float PixelSize(int width, int height)
        {
            var rig = new Ar.ArSceneRig();
            rig.Engine.Screen.Width = width;
            rig.Engine.Screen.Height = height;
            rig.Engine.Strings.SetLanguage("ar");
            rig.Open(SceneNames.VrMode);
            var spinner = rig.Engine.FindObjectOfType<ContentController>()!.spinnerLoading!;
            spinner.SetActive(true);
            rig.Host.Step(2);
            var label = spinner.Transform.Find("SpinnerLabel")!.SceneObject.GetComponent<Text>()!;
            Assert.True(label.Bold);
            Assert.Equal(rig.Engine.Strings.Get("common.loading"), label.Content);
            // Drawn size: the fitted size in the label's own units times the label's height on screen per unit.
            return label.FittedFontSize() * label.RectTransform.ScreenRect.Height / label.RectTransform.Rect.Height;
        }
        float upright = PixelSize(540, 960), wide = PixelSize(960, 540);
        Assert.True(wide >= upright - 0.5f, $"{wide} px on a wide screen against {upright} px upright");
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

    [Fact]
    public void The_loading_line_under_every_ar_ring_reads_dark_on_a_light_card_whatever_the_camera_shows()
    {
        var rig = new Ar.ArSceneRig();
        foreach (var scene in new[] { SceneNames.ARSurface, SceneNames.GroundPlane, SceneNames.ARDrawing })
        {
            rig.Open(scene);
            var ring = rig.Engine.FindObjectOfType<ContentController>()?.spinnerLoading ?? rig.Engine.FindObjectOfType<ShowWhileLoading>()!.target!;
            var label = ring.GetComponentsInChildren<Text>(includeInactive: true).Single(t => t.Name == "SpinnerLabel");
            // The floor's marker and a bright room can be white: the line needs a card of its own behind it.
            var card = label.Transform.Parent!.SceneObject.GetComponent<Image>();
            Assert.True(card is not null, $"{scene}: the loading line has no card behind it");
            Assert.True(card.Color.A >= 0.9f, $"{scene}: the card shows the camera through it ({card.Color.A})");
            double ratio = Contrast(label.Color, card.Color);
            Assert.True(ratio >= 4.5, $"{scene}: the line's contrast with its card is {ratio:0.0}:1");
        }
    }

    // The contrast ratio of two colours by their relative luminance (sRGB), as readability guidelines measure it.
    private static double Contrast(Mobrel.Engine.Rendering.Color a, Mobrel.Engine.Rendering.Color b)
    {
        static double Channel(float c) => c <= 0.03928 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);
        static double Luminance(Mobrel.Engine.Rendering.Color c) => 0.2126 * Channel(c.R) + 0.7152 * Channel(c.G) + 0.0722 * Channel(c.B);
        double la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    // While the ring turns there is nothing to place: the instruction card is either away or clear of the ring.
    [Theory]
    [InlineData(540, 960, "en")]
    [InlineData(960, 540, "en")]
    [InlineData(960, 540, "ar")]
    public void The_floor_scenes_ring_keeps_clear_of_its_instruction_card_and_inside_the_screen(int width, int height, string language)
    {
        var rig = new Ar.ArSceneRig();
        rig.Engine.Screen.Width = width;
        rig.Engine.Screen.Height = height;
        rig.Engine.Strings.SetLanguage(language);
        rig.Open(SceneNames.GroundPlane);
        var ring = rig.Engine.FindObjectOfType<ContentController>()!.spinnerLoading!;
        ring.SetActive(true);
        rig.Host.Step(2);
        var holder = ((RectTransform)ring.Transform).ScreenRect;
        Assert.True(holder.X >= 0 && holder.Y >= 0 && holder.XMax <= width && holder.YMax <= height, $"the ring {holder} leaves the screen");
        var cardObject = rig.Engine.FindObjectOfType<Mobrel.Module.Placement.Ground.GroundPlaneUI>()!.InstructionCard!;
        if (!cardObject.ActiveInHierarchy) return;
        var card = ((RectTransform)cardObject.Transform).ScreenRect;
        bool overlap = holder.X < card.XMax && card.X < holder.XMax && holder.Y < card.YMax && card.Y < holder.YMax;
        Assert.False(overlap, $"the ring {holder} lies over the instruction card {card}");
    }
}
