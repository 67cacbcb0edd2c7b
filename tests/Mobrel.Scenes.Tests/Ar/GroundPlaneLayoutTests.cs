/*
 * Opens the floor scene at a given screen size and language, switches its failure card on by hand
 * and measures the laid-out rectangles: title, body and button must lie inside the card, no two
 * may overlap, and the button must be tall enough to press.
 */
using Mobrel.Engine.UI;
using Mobrel.Module.Bridge;
using Mobrel.Module.Content;

namespace Mobrel.Scenes.Tests.Ar;

/// <summary>The floor scene's cards on a phone held upright and on a wide screen.</summary>
[Collection(GroundPlaneStatics.Name)]
public sealed class GroundPlaneLayoutTests
{
    [Theory]
    [InlineData(540, 960, "en")]
    [InlineData(960, 540, "ar")]
    public void The_floor_scenes_failure_card_keeps_its_title_line_and_button_apart_and_inside_it(int width, int height, string language)
    {
        var rig = new ArSceneRig();
        rig.Engine.Screen.Width = width;
        rig.Engine.Screen.Height = height;
        rig.Engine.Strings.SetLanguage(language);
        rig.Open(SceneNames.GroundPlane);
        var card = rig.Engine.FindObjectOfType<ContentController>()!.failureMessage!;
        card.SetActive(true);
        rig.Host.Step(2);
        var box = ((RectTransform)card.Transform).ScreenRect;
        // The order matters: the height check at the end takes index 2 as the button. In both
        // cases the shorter side is 540, so it must be at least 0.09 * 540 = 48.6 px high.
        var parts = new[] { "Title", "Body", "TryAgain" }.Select(n => (n, ((RectTransform)card.Transform.Find(n)!).ScreenRect)).ToList();
        foreach (var (name, r) in parts)
            Assert.True(r.X >= box.X && r.Y >= box.Y && r.XMax <= box.XMax && r.YMax <= box.YMax, $"{name} {r} leaves the card {box}");
        for (int i = 0; i < parts.Count; i++)
        {
            for (int j = i + 1; j < parts.Count; j++)
            {
                var (a, ra) = parts[i];
                var (b, rb) = parts[j];
                // Strict comparisons let two parts share an edge without counting as overlapping.
                bool overlap = ra.X < rb.XMax && rb.X < ra.XMax && ra.Y < rb.YMax && rb.Y < ra.YMax;
                Assert.False(overlap, $"{a} {ra} lies over {b} {rb}");
            }
        }
        // Big enough to press: the button is at least a finger high.
        Assert.True(parts[2].Item2.Height >= 0.09f * Math.Min(width, height), $"the button is {parts[2].Item2.Height} px high");
    }
}
