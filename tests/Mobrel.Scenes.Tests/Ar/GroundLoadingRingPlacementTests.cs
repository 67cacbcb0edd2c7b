using Mobrel.Engine.Rendering;
using Mobrel.Engine.UI;
using Mobrel.Module.Bridge;
using Mobrel.Module.Placement.Ground;
using Mobrel.Scenes.Ar;
using Mobrel.Scenes.Resources;

namespace Mobrel.Scenes.Tests.Ar;

/// <summary>
/// While the model downloads in the floor scene, the loading ring shows with the status line above it and the
/// reticle in the middle: none lies over another, on a phone or on a wide screen.
/// </summary>
[Collection(GroundPlaneStatics.Name)]
public sealed class GroundLoadingRingPlacementTests
{
    [Theory]
    [InlineData(540, 960, "en")]
    [InlineData(960, 540, "en")]
    [InlineData(960, 540, "ar")]
    [InlineData(360, 640, "fr")]
    [InlineData(800, 1280, "es")]
    [InlineData(1280, 720, "ar")]
    [InlineData(1000, 900, "en")]
    [InlineData(360, 800, "en")]
    public void The_ring_keeps_clear_of_the_status_line_and_the_reticle(int width, int height, string language)
    {
        var rig = new ArSceneRig(s => s.ArServicesInstalled = false);
        rig.Engine.Screen.Width = width;
        rig.Engine.Screen.Height = height;
        rig.Engine.Strings.SetLanguage(language);
        StatusOverlay.Register(rig.Engine);
        rig.Open(SceneNames.GroundPlane);
        var canvas = rig.Engine.Find(GroundPlaneHud.CanvasName)!;
        RectTransform Part(string name) => canvas.GetComponentsInChildren<RectTransform>(includeInactive: true).First(r => r.SceneObject.Name == name);
        var spinner = Part("Spinner");
        spinner.SceneObject.SetActive(true);
        // Relocalising says the longest status, on two lines.
        rig.Play("""
            70  fault relocalizing on
            110 end
            """);

        Assert.True(StatusMessage.IsShowingIn(rig.Engine));
        var status = ((RectTransform)StatusMessage.Instance(rig.Engine)!.Transform.GetChild(0)).ScreenRect;
        var reticle = Part("Screen Reticle").ScreenRect;
        var ring = spinner.SceneObject.GetComponentsInChildren<Graphic>()
            .Where(g => g.Enabled && g.SceneObject.Name is "Backdrop" or "LabelPlate" || g.SceneObject.Name.StartsWith("Dot", StringComparison.Ordinal))
            .Select(g => (g.SceneObject.Name, g.RectTransform.ScreenRect)).ToList();
        Assert.True(ring.Count > 16, $"only {ring.Count} parts of the ring");
        foreach (var (name, r) in ring)
        {
            Assert.True(r.X >= 0 && r.Y >= 0 && r.XMax <= width && r.YMax <= height, $"{name} {r} leaves the {width}x{height} screen");
            Assert.False(Overlap(r, status), $"{name} {r} lies under the status line {status}");
            Assert.False(Overlap(r, reticle), $"{name} {r} lies over the reticle {reticle}");
        }
        // Still a ring a child sees: at least a fifth of the screen's short side across.
        var dots = ring.Where(p => p.Name.StartsWith("Dot", StringComparison.Ordinal)).Select(p => p.Item2).ToList();
        float across = dots.Max(d => d.XMax) - dots.Min(d => d.X);
        Assert.True(across >= 0.2f * Math.Min(width, height), $"the ring is {across} px across");
    }

    private static bool Overlap(RectF a, RectF b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;
}
