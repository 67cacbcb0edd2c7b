/*
 * Drives a ContentController through a ControllerRig, with real downloads from the class's
 * ContentStore, and checks the outcome: the model, the spinner, the scan hint with its panel, and
 * the failure card. Requests go in as posted host messages followed by a frame step, or as direct
 * calls to LoadContent and RetryLastLoad. A test then steps frames until isContentLoaded or a log
 * line shows how far the load has come. The static onContentLoaded flag outlives a rig, so the
 * class belongs to the ModuleStatics collection and a new rig resets the module's state before its
 * scene opens.
 */
using Mobrel.Engine.Logging;
using Mobrel.Engine.Rendering;
using Mobrel.Module.Bridge;
using Mobrel.Module.Content;

namespace Mobrel.Module.Tests.Content;

[Collection(ModuleStatics.Name)]
public sealed class ContentControllerTests(ContentStore store) : IClassFixture<ContentStore>
{
    /// <summary>
    /// With two dollar signs, single braces are literal JSON and double braces insert a value:
    /// Start("testmodel", "fr") gives {"ARKey":"testmodel","language":"fr"}. Values go in
    /// unescaped, so a quote or backslash in a key would break the message.
    /// </summary>
    private static string Start(string key, string language) => $$"""{"ARKey":"{{key}}","language":"{{language}}"}""";

    [Fact]
    public void TwoRequestsInOneFrameStartOneDownloadAndTheSecondIsRefusedWithItsLogLines()
    {
        var rig = new ControllerRig(store.Url);
        rig.Host.Engine.Host.Post("ContentController", "startFunction", Start(ContentStore.Model, "fr"));
        rig.Host.Engine.Host.Post("ContentController", "startFunction", Start(ContentStore.CapitalKey, "es"));
        rig.Host.Step();

        // "load putside" is logged for both messages, before the controller decides; the line
        // after it tells which branch was taken. The exact list also proves that only one request
        // went out.
        Assert.Equal(["load putside", "load content called", "Requesting bundle at " + store.Url + "testmodel-Android", "load putside", "load content else called"],
            rig.Log.Where(l => l.StartsWith("load", StringComparison.Ordinal) || l.StartsWith("Requesting", StringComparison.Ordinal)));
        rig.Until(() => rig.Controller.isContentLoaded);
        Assert.Equal(ContentStore.Model, Assert.Single(rig.Controller.Transform.Children).SceneObject.Name);
        // The refused request carried "es"; it must not replace the language of the load that is
        // running.
        Assert.Equal("fr", rig.Controller.lng);
    }

    [Fact]
    public void AfterAFailedDownloadTheSpinnerGivesWayToTheFailureCardAndALaterRequestIsAccepted()
    {
        var rig = new ControllerRig(store.Url);
        rig.Controller.LoadContent("nosuchitem", "en");
        // False means a load is running. The flag turns true again when the load ends, even by
        // failure, and that is what lets a later request in.
        Assert.False(rig.Controller.isContentLoaded);
        rig.Until(() => rig.Log.Contains("HTTP/1.1 404 Not Found"));
        rig.Host.Step();

        Assert.True(rig.Controller.isContentLoaded);
        Assert.False(rig.Spinner.ActiveSelf);
        Assert.True(rig.Failure.ActiveSelf);
        // isContentLoaded is true after a failure too, so only this static flag tells that a model
        // really arrived.
        Assert.False(ContentController.onContentLoaded);

        rig.Controller.LoadContent(ContentStore.Model, "en");
        // The count includes the failed first request, so two means that the second one was
        // accepted.
        Assert.Equal(2, rig.Count("load content called"));
        Assert.Equal(0, rig.Count("load content else called"));
        Assert.True(rig.Spinner.ActiveSelf);
        Assert.False(rig.Failure.ActiveSelf);
        rig.Until(() => rig.Controller.Transform.ChildCount == 1);
        Assert.False(rig.Spinner.ActiveSelf);
        Assert.True(ContentController.onContentLoaded);
    }

    [Fact]
    public void TryAgainAsksForTheLastKeyAndLanguage()
    {
        var rig = new ControllerRig(store.Url);
        rig.Controller.LoadContent(ContentStore.Model, "es");
        rig.Until(() => rig.Controller.isContentLoaded);
        rig.Controller.RetryLastLoad();
        // The flag alone could still be true from the first load; the second request line proves
        // that the retry went out.
        rig.Until(() => rig.Count("Requesting bundle at " + store.Url + "testmodel-Android") == 2 && rig.Controller.isContentLoaded);
        // Destruction waits for the end of a frame, so these steps let the first model go before
        // the children are counted.
        rig.Host.Step(2);

        Assert.Equal("es", rig.Controller.lng);
        Assert.Single(rig.Controller.Transform.Children);
    }

    [Fact]
    public void ASecondLoadDestroysTheFirstModelAtTheEndOfThatFrameAndFindsOnlyTheNewPlanes()
    {
        var rig = new ControllerRig(store.Url);
        rig.Controller.LoadContent(ContentStore.Model, "en");
        rig.Until(() => rig.Controller.isContentLoaded);
        // Taken before the second load, because the child at this index is about to be replaced.
        var first = rig.Controller.Transform.GetChild(0).SceneObject;

        rig.Controller.LoadContent(ContentStore.CapitalKey, "ar");
        Assert.False(first.IsDestroyed);
        rig.Host.Step();
        Assert.True(first.IsDestroyed);
        rig.Until(() => rig.Controller.isContentLoaded);

        // A plane kept from the first model would make this list longer than one.
        var plane = Assert.Single(rig.Controller.planeChildren);
        Assert.Equal(ContentStore.CapitalKey, plane.Transform.Parent!.SceneObject.Name);
        Assert.Equal(["label_ar"], plane.GetComponent<MeshRenderer>()!.Materials.Select(m => m!.Name));
    }

    [Fact]
    public void InVrModeTheModelIsShownAtOnceAndTheHintNeverShows()
    {
        var rig = new ControllerRig(store.Url, SceneNames.VrMode);
        rig.Controller.LoadContent(ContentStore.Model, "fr");
        rig.Until(() => rig.Controller.isContentLoaded);

        var model = rig.Controller.Transform.GetChild(0).SceneObject;
        Assert.True(model.ActiveSelf);
        // The check comes before each step, so the state right after arrival is covered as well as
        // the frames that follow.
        for (int i = 0; i < 30; i++)
        {
            Assert.False(rig.Scan.ActiveSelf);
            Assert.False(rig.Panel.ActiveSelf);
            rig.Host.Step();
        }
        Assert.Equal(["label_fr"], rig.Controller.planeChildren[0].GetComponent<MeshRenderer>()!.Materials.Select(m => m!.Name));
    }

    [Fact]
    public void ElsewhereTheModelArrivesHiddenTheHintShowsForFourSecondsAndThePlacementTakesIt()
    {
        // With a scene other than VrMode the rig sets showsModelOnArrival to false; the seams plug
        // in the two probes read below.
        var rig = new ControllerRig(store.Url, SceneNames.ARSurface, withSeams: true);
        rig.Controller.LoadContent(ContentStore.Model, "es");
        rig.Until(() => rig.Controller.isContentLoaded);

        var model = rig.Controller.Transform.GetChild(0).SceneObject;
        Assert.False(model.ActiveSelf);
        Assert.True(rig.Scan.ActiveSelf);
        Assert.True(rig.Panel.ActiveSelf);
        Assert.Same(model, Assert.Single(rig.Placement.Received));
        Assert.True(rig.Animations.isContentLoaded);
        Assert.True(ContentController.onContentLoaded);

        float shownAt = rig.Host.Engine.Time.Time;
        while (rig.Scan.ActiveSelf) rig.Host.Step();
        // Measured in engine time, not wall time. The hint can only go at a frame boundary, so the
        // range leaves a little room on both sides of four seconds.
        Assert.InRange(rig.Host.Engine.Time.Time - shownAt, 3.95f, 4.1f);
        Assert.False(rig.Panel.ActiveSelf);
    }

    /// <summary>
    /// The inputs fail in different ways: the first two are not JSON at all, while "null" and "[]"
    /// are valid JSON but no object.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("[]")]
    public void AStartMessageThatIsNoRecordLoadsNothing(string message)
    {
        var rig = new ControllerRig(store.Url);
        rig.Host.Engine.Host.Post("ContentController", "startFunction", message);
        rig.Host.Step(2);

        Assert.DoesNotContain("load putside", rig.Log);
        Assert.Contains(rig.Host.LogSink.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith("ContentController:", StringComparison.Ordinal));
        // Nothing was loaded, yet the flag is true: a bad message must not leave the controller
        // waiting for a load that never began.
        Assert.True(rig.Controller.isContentLoaded);
    }
}
