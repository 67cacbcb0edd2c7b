/*
 * Checks on rendered layout: each test builds an ArSceneRig, sets screen size and language, opens
 * an AR scene, steps two frames and compares the resulting ScreenRect boxes. One class works on
 * the failure card of a scene's ContentController, the other on the ground scene's instruction
 * card against the model area, the buttons and the scan panel. Size and language go in before
 * Open, so the scene comes up under them. Both classes join the GroundPlaneStatics collection,
 * because the gestures of that scene keep process-wide state and the tests must not run in
 * parallel.
 */
using System.Numerics;
using Mobrel.Engine.Rendering;
using Mobrel.Engine.UI;
using Mobrel.Module.Bridge;
using Mobrel.Module.Content;
using Mobrel.Scenes.Ar;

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
        // The rig starts at 540 by 960, so the wide cases depend on the two assignments that
        // follow.
        var rig = new ArSceneRig();
        rig.Engine.Screen.Width = width;
        rig.Engine.Screen.Height = height;
        rig.Engine.Strings.SetLanguage(language);
        rig.Open(scene);
        var card = rig.Engine.FindObjectOfType<ContentController>()!.failureMessage!;
        // No download has failed here, so the test shows the card by hand; the two frames stepped
        // next come before any rectangle is read.
        card.SetActive(true);
        rig.Host.Step(2);
        var box = ((RectTransform)card.Transform).ScreenRect;
        // The order of the names matters: TryAgain comes last, and the height check below reads
        // the button as parts[^1]. With a short side of 540 that check asks for at least 48.6 px,
        // upright or wide.
        var parts = new[] { "Title", "Body", "TryAgain" }.Where(n => card.Transform.Find(n) is not null)
            .Select(n => (n, ((RectTransform)card.Transform.Find(n)!).ScreenRect)).ToList();
        Assert.True(parts.Count >= 2, $"{scene}: the card has {parts.Count} parts");
        foreach (var (name, r) in parts)
            Assert.True(r.X >= box.X && r.Y >= box.Y && r.XMax <= box.XMax && r.YMax <= box.YMax, $"{name} {r} leaves the card {box}");
        // j starts at i + 1, so each pair is compared once and no part is compared with itself.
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

/// <summary>Where the floor scene's instruction card sits: clear of the model at the middle and of the other controls.</summary>
[Collection(GroundPlaneStatics.Name)]
public sealed class GroundInstructionCardPlacementTests
{
    [Theory]
    [InlineData(540, 960, "en")]
    [InlineData(960, 540, "en")]
    [InlineData(960, 540, "ar")]
    [InlineData(360, 640, "fr")]
    public void The_instruction_card_leaves_the_middle_and_the_controls_free(int width, int height, string language)
    {
        var rig = new ArSceneRig();
        rig.Engine.Screen.Width = width;
        rig.Engine.Screen.Height = height;
        rig.Engine.Strings.SetLanguage(language);
        rig.Open(SceneNames.GroundPlane);
        rig.Host.Step(2);
        var canvas = rig.Engine.Find(GroundPlaneHud.CanvasName)!;
        // Hidden parts are searched too, and First throws when no part has the name, so a renamed
        // part fails the test.
        RectTransform Part(string name) => canvas.GetComponentsInChildren<RectTransform>(includeInactive: true).First(r => r.SceneObject.Name == name);
        var cardObject = Part("Instruction Card").SceneObject;
        var card = Part("Instruction Card").ScreenRect;
        Assert.True(card.X >= 0 && card.Y >= 0 && card.XMax <= width && card.YMax <= height, $"the card {card} leaves the screen");
        // The model stands under the screen's middle, and is about a fifth of the screen's short side across.
        float reach = 0.2f * Math.Min(width, height);
        // On 540 by 960 the reach is 108 px, giving a square from (162, 372) to (378, 588).
        var middle = RectF.FromMinMax(new Vector2(width / 2f - reach, height / 2f - reach),
            new Vector2(width / 2f + reach, height / 2f + reach));
        Assert.False(Overlap(card, middle), $"the card {card} covers the middle {middle}");
        // Hidden buttons count as well, since they may appear later beside the card. Buttons
        // inside the card are left out because they overlap it by design.
        var others = canvas.GetComponentsInChildren<Button>(includeInactive: true)
            .Where(b => !b.Transform.IsChildOf(cardObject.Transform))
            .Select(b => (b.SceneObject.Name, ((RectTransform)b.Transform).ScreenRect))
            .Append(("Scan Panel", Part("Scan Panel").ScreenRect))
            .ToList();
        Assert.NotEmpty(others);
        foreach (var (name, r) in others)
            Assert.False(Overlap(card, r), $"the card {card} lies over {name} {r}");
    }

    /// <summary>
    /// The comparisons are strict, so boxes that only share an edge, such as one ending at 100 and
    /// the next starting at 100, do not overlap.
    /// </summary>
    private static bool Overlap(RectF a, RectF b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;
}
