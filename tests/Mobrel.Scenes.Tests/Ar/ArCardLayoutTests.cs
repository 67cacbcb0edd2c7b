using Mobrel.Engine.UI;
using Mobrel.Module.Bridge;
using Mobrel.Module.Content;

namespace Mobrel.Scenes.Tests.Ar;

/// <summary>The AR scenes' cards on a phone held upright and on a wide screen.</summary>
[Collection(GroundPlaneStatics.Name)]
public sealed class ArCardLayoutTests
{
    [Theory]
    [InlineData(SceneNames.GroundPlane, 540, 960, "en")]
    [InlineData(SceneNames.GroundPlane, 960, 540, "ar")]
    [InlineData(SceneNames.ARSurface, 540, 960, "fr")]
    [InlineData(SceneNames.ARSurface, 960, 540, "ar")]
    public void The_failure_card_keeps_its_lines_and_button_apart_and_inside_it(string scene, int width, int height, string language)
    {
        var rig = new ArSceneRig();
        rig.Engine.Screen.Width = width;
        rig.Engine.Screen.Height = height;
        rig.Engine.Strings.SetLanguage(language);
        rig.Open(scene);
        var card = rig.Engine.FindObjectOfType<ContentController>()!.failureMessage!;
        card.SetActive(true);
        rig.Host.Step(2);
        var box = ((RectTransform)card.Transform).ScreenRect;
        var parts = new[] { "Title", "Body", "TryAgain" }.Where(n => card.Transform.Find(n) is not null)
            .Select(n => (n, ((RectTransform)card.Transform.Find(n)!).ScreenRect)).ToList();
        Assert.True(parts.Count >= 2, $"{scene}: the card has {parts.Count} parts");
        foreach (var (name, r) in parts)
            Assert.True(r.X >= box.X && r.Y >= box.Y && r.XMax <= box.XMax && r.YMax <= box.YMax, $"{name} {r} leaves the card {box}");
        for (int i = 0; i < parts.Count; i++)
        {
            for (int j = i + 1; j < parts.Count; j++)
            {
                var (a, ra) = parts[i];
                var (b, rb) = parts[j];
                bool overlap = ra.X < rb.XMax && rb.X < ra.XMax && ra.Y < rb.YMax && rb.Y < ra.YMax;
                Assert.False(overlap, $"{a} {ra} lies over {b} {rb}");
            }
        }
        // Big enough to press: the button is at least a finger high.
        Assert.True(parts[^1].Item2.Height >= 0.09f * Math.Min(width, height), $"the button is {parts[^1].Item2.Height} px high");
    }
}
