/*
 * Requests models by message and follows them from download to preview and placement, checking
 * that the tap script takes over the arriving model and not the one being destroyed. ArrivingRig
 * wires a ContentController to the tap script in a rig without a ready-made model; SpawnModel then
 * starts a request, and the tests step frames until its outcome shows, because the reply comes
 * from a real service. ContentStore is the fixture the tests share, while each test builds its own
 * rig.
 */
using System.Numerics;
using Mobrel.Engine.Core;
using Mobrel.Module.Content;
using Mobrel.Module.Placement.Surface;
using Mobrel.Module.Tests.Content;
using Mobrel.TestSupport.Content;

namespace Mobrel.Module.Tests.Surface;

/// <summary>Models that really arrive, from the dev services, through the content controller under the content parent.</summary>
[Collection(ModuleStatics.Name)]
public sealed class SecondModelTests(ContentStore store) : IClassFixture<ContentStore>
{
    /// <summary>
    /// The doubled $ makes {{key}} the hole and leaves single braces as JSON text.
    /// </summary>
    private static string Message(string key) => $$"""{"ARKey":"{{key}}","language":"en"}""";

    private static SurfaceRig ArrivingRig(ContentStore store)
    {
        // No ready-made model: whatever is taken over must have come through the controller.
        var rig = new SurfaceRig(withModel: false);
        store.Configure(rig.Engine);
        var controller = rig.SpawnObjects.AddComponent<ContentController>();
        controller.api = rig.Engine.CreateObject("API").AddComponent<API>();
        controller.anchorPlacement = rig.SpawnObjects;
        rig.Tap.contentControllerScript = controller;
        return rig;
    }

    [Fact]
    public void ASecondModelIsTakenOverWhenItArrivesNeverTheDyingFirstOneAndCanBePlacedInTurn()
    {
        var rig = ArrivingRig(store);
        rig.FindFloor();
        rig.Tap.SpawnModel(Message(ContentStore.Model));
        Assert.True(rig.Host.StepUntilReal(() => rig.Tap.objectToPlace is not null, ContentRig.Patience));
        var first = rig.Tap.objectToPlace!;
        Assert.Equal(ContentStore.Model, first.Name);
        Assert.Equal("en", rig.Tap.lngSelect);
        rig.Play("""
            0 tap centre
            3 end
            """);
        Assert.True(rig.Tap.hasPlacedObject);

        rig.Tap.SpawnModel(Message(ContentStore.CapitalKey));
        // The first model dies at the end of this frame: it must not be taken over on the way out.
        var takenWhileDying = new List<SceneObject>();
        // The condition doubles as a probe: on each check it notes the object held, and it ends
        // only on a live model with the second key's name.
        Assert.True(rig.Host.StepUntilReal(() =>
        {
            if (rig.Tap.objectToPlace is { } o) takenWhileDying.Add(o);
            return rig.Tap.objectToPlace is { IsDestroyed: false } m && m.Name == ContentStore.CapitalKey;
        }, ContentRig.Patience));

        Assert.DoesNotContain(first, takenWhileDying);
        Assert.True(first.IsDestroyed);
        var second = rig.Tap.objectToPlace!;
        // Rotate and zoom must act on the new model, so the buttons' selection has to move along
        // with it.
        Assert.Same(second, rig.Buttons.selectedObject);
        Assert.NotNull(second.GetComponent<ARObjectInteractions>());
        // The new model is previewed like the first one ...
        Assert.False(rig.Tap.hasPlacedObject);
        rig.Host.Step();
        Assert.True(second.ActiveSelf);
        Assert.True(rig.Indicator.ActiveSelf);
        // The preview floats PreviewLift above the floor; after the tap the same measure must give
        // the floor height itself.
        Assert.Equal(rig.Tap.placementPose.Position.Y + ARTapToPlace.PreviewLift, ModelMeasure.Lowest(second), 4);

        // ... and placed by the next tap.
        rig.Play("""
            0 tap centre
            3 end
            """);
        Assert.True(rig.Tap.hasPlacedObject);
        // It stands on the floor by its lowest point.
        Assert.Equal(rig.Tap.placementPose.Position.Y, ModelMeasure.Lowest(second), 4);
    }


    [Fact]
    public void AFailedDownloadLeavesNothingToTakeOverAndTheNextRequestIsPreviewed()
    {
        var rig = ArrivingRig(store);
        rig.FindFloor();
        rig.Tap.SpawnModel(Message("nosuchitem"));
        Assert.True(rig.Host.StepUntilReal(() => rig.Log.Contains("HTTP/1.1 404 Not Found"), ContentRig.Patience));
        // A few more frames after the 404 give a late takeover the chance to show before the null
        // check.
        rig.Host.Step(5);
        Assert.Null(rig.Tap.objectToPlace);
        Assert.False(rig.Indicator.ActiveSelf);

        rig.Tap.SpawnModel(Message(ContentStore.Model));
        Assert.True(rig.Host.StepUntilReal(() => rig.Tap.objectToPlace is not null, ContentRig.Patience));
        rig.Host.Step();
        Assert.True(rig.Tap.objectToPlace!.ActiveSelf);
        Assert.True(rig.Indicator.ActiveSelf);
        Assert.Equal(ContentStore.Model, rig.Tap.objectToPlace.Name);
        Assert.Equal(rig.Tap.placementPose.Position.Y + ARTapToPlace.PreviewLift, ModelMeasure.Lowest(rig.Tap.objectToPlace), 4);
    }
}
