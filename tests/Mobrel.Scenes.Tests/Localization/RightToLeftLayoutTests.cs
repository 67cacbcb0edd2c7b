using Mobrel.Engine.Core;
using Mobrel.Engine.Rendering;
using Mobrel.Engine.UI;
using Mobrel.Module;
using Mobrel.Module.Bridge;
using Mobrel.Scenes.Animation;
using Mobrel.Scenes.Puzzle;
using Mobrel.Scenes.Tests.Ar;
using Mobrel.TestSupport.State;

namespace Mobrel.Scenes.Tests.Localization;

/// <summary>
/// Read from the right, what comes next lies to the left: the step controls, the puzzle's how-to-play strip and
/// the ground-plane card follow the reading direction in Arabic, and stay as they are in English.
/// </summary>
// Each test resets the module's state (the puzzle's key and the ground plane's gestures among it): alone.
[Collection(ModuleStatics.Name)]
public sealed class RightToLeftLayoutTests
{
    private static ArSceneRig Open(string scene, string language)
    {
        ModuleStateFixture.Reset();
        var rig = new ArSceneRig(s => s.ArServicesInstalled = false);
        Mobrel.Scenes.Strings.AppStrings.Install(rig.Engine);
        rig.Engine.Strings.SetLanguage(language);
        rig.Open(scene);
        rig.Host.Step(2);
        return rig;
    }

    // Shown or not yet (the step controls come with a model that has steps), where the layout puts it.
    private static RectF Rect(GameEngine e, string name) =>
        e.FindObjectsOfType<RectTransform>(includeInactive: true).First(r => r.SceneObject.Name == name).ScreenRect;

    [Theory]
    [InlineData("en", false)]
    [InlineData("ar", true)]
    public void NextAndStartOverSwapSidesInArabic(string language, bool rightToLeft)
    {
        var e = Open(SceneNames.VrMode, language).Engine;
        float next = Rect(e, AnimationControls.NextName).Center.X, reset = Rect(e, AnimationControls.ResetName).Center.X;
        Assert.Equal(rightToLeft, next < reset);
    }

    [Theory]
    [InlineData("en", false)]
    [InlineData("ar", true)]
    public void ThePuzzlesNextArrowAndFirstDotFollowTheReadingDirection(string language, bool rightToLeft)
    {
        var e = Open(PuzzleScenes.SCENE_NAME, language).Engine;
        var page = e.Find("Page 1")!.Transform;
        var more = ((RectTransform)page.Find("Card/More Hint")!).ScreenRect;
        var card = ((RectTransform)page.Find("Card")!).ScreenRect;
        Assert.Equal(rightToLeft, more.Center.X < card.Center.X);
        Assert.Equal(rightToLeft, Rect(e, "Dot 1").Center.X > Rect(e, "Dot 2").Center.X);
        // Page 2 lies the way the arrow points.
        Assert.Equal(rightToLeft, Rect(e, "Page 2").Center.X < Rect(e, "Page 1").Center.X);
    }

    [Theory]
    [InlineData("en", false)]
    [InlineData("ar", true)]
    public void TheGroundCardsStripeAndLinesKeepToTheReadingSide(string language, bool rightToLeft)
    {
        var e = Open(SceneNames.GroundPlane, language).Engine;
        var card = Rect(e, "Instruction Card");
        var stripe = Rect(e, "Stripe");
        var label = e.FindObjectsOfType<Text>(includeInactive: true).First(t => t.SceneObject.Name == "Instructions");
        Assert.Equal(rightToLeft, stripe.Center.X > card.Center.X);
        Assert.Equal(rightToLeft ? TextAnchor.MiddleRight : TextAnchor.MiddleLeft, label.Alignment);
    }

    // The crayon leads the word as the catalogue's chips' pictures do; it is a picture, so it is not turned round.
    [Theory]
    [InlineData("en", false)]
    [InlineData("ar", true)]
    public void TheColouringPlayControlsCrayonComesBeforeItsWord(string language, bool rightToLeft)
    {
        var e = Open(SceneNames.ARDrawing, language).Engine;
        var play = e.FindObjectsOfType<RectTransform>(includeInactive: true).First(r => r.SceneObject.Name == Mobrel.Scenes.Ar.DrawingArScene.PlayButtonName);
        var icon = ((RectTransform)play.Find("Icon")!).ScreenRect;
        var label = play.Find("Label")!.SceneObject.GetComponent<Text>()!;
        Assert.Equal(rightToLeft, icon.Center.X > label.RectTransform.ScreenRect.Center.X);
        Assert.False(icon.X < label.RectTransform.ScreenRect.XMax && label.RectTransform.ScreenRect.X < icon.XMax, "the crayon lies over the word");
        Assert.Equal(rightToLeft ? TextAnchor.MiddleRight : TextAnchor.MiddleLeft, label.Alignment);
    }
}
