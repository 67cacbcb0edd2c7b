/*
 * Checks how a model goes from see-through preview to placed and back, and what drags, the floor
 * collider and the indicators do in each state. Each test builds its own GroundRig, usually lets
 * tracking settle, then hands a model to the placement with HandOver, or goes through Placed,
 * which also taps it down. Touches are only queued on the rig's input and are consumed as
 * Host.Step runs frames, so a step count has to cover the gesture queued before it. Assertions
 * made right after a call, with no step between, check what that call does by itself.
 */
using System.Numerics;
using Mobrel.Engine.Core;
using Mobrel.Engine.Physics;
using Mobrel.Engine.Rendering;
using Mobrel.Engine.UI;
using Mobrel.Module.Placement.Ground;
using Mobrel.Platform.MarkerSdk;

namespace Mobrel.Module.Tests.Placement.Ground;

/// <summary>
/// Sharing the collection keeps these tests from running in parallel with the other ground-plane
/// tests, which use the same process-wide touch count.
/// </summary>
[Collection(GroundStatics.Name)]
public sealed class ProductPlacementTests
{
    /// <summary>
    /// Without emulation the handed-over 2 is multiplied by ProductSize: 2 × 0.65 = 1.3. With
    /// emulation the result is 0.2, a factor of 0.1, so ProductSize plays no part there.
    /// </summary>
    [Theory]
    [InlineData(false, 1.3f)]
    [InlineData(true, 0.2f)]
    public void APreviewIsTheHandedOverScaleTimesTheSizeFactor(bool emulation, float expected)
    {
        var rig = new GroundRig(s => s.Emulation = emulation);
        // Has to be set before the hand-over: no frame runs afterwards, so the expected scale must
        // come from Loadcontent itself.
        rig.Placement.ProductSize = 0.65f;
        var model = rig.HandOver(new Vector3(2, 2, 2));

        Assert.Equal(new Vector3(expected, expected, expected), model.Transform.LocalScale);
        Assert.False(rig.Placement.IsPlaced);
        Assert.Equal(emulation ? ProductPlacement.GROUND_PLANE_NAME : ProductPlacement.FLOOR_NAME, rig.Placement.FloorName);
    }

    [Fact]
    public void AModelThatArrivesInactivePreviewsAtTheFloorPointUnderTheCentreFacingTheCamera()
    {
        var rig = new GroundRig().Settle();
        var model = rig.HandOver();
        Assert.False(model.ActiveSelf);

        rig.Host.Step();

        // Read after the step, so it is the hit of the frame that positioned the model and the
        // positions can be compared exactly.
        var hit = rig.Finder.LastAutomaticHit!.Value;
        Assert.True(model.ActiveSelf);
        Assert.True(rig.Placement.GroundPlaneHitReceived);
        Assert.Equal(hit.Position, model.Transform.Position);
        Assert.Contains(rig.Log, l => l == "ProductPlacement previews \"TestModel\" on the floor.");
        // Its front (+Z) looks back at the camera across the floor.
        var toCamera = rig.Sdk.Camera.Transform.Position - model.Transform.Position;
        // The camera stands well above the floor, so its height is dropped and only the heading is
        // compared. A dot product above 0.999 allows about 2.5 degrees of error.
        toCamera.Y = 0;
        Assert.True(Vector3.Dot(Vector3.Normalize(toCamera), model.Transform.Forward) > 0.999f);
    }

    /// <summary>
    /// Status and status information both count: LIMITED still shows the preview when the
    /// information is UNKNOWN, while TRACKED hides it during INITIALIZING.
    /// </summary>
    [Theory]
    [InlineData(Status.TRACKED, StatusInfo.NORMAL, true)]
    [InlineData(Status.EXTENDED_TRACKED, StatusInfo.NORMAL, true)]
    [InlineData(Status.LIMITED, StatusInfo.UNKNOWN, true)]
    [InlineData(Status.LIMITED, StatusInfo.RELOCALIZING, false)]
    [InlineData(Status.TRACKED, StatusInfo.INITIALIZING, false)]
    [InlineData(Status.LIMITED, StatusInfo.EXCESSIVE_MOTION, false)]
    [InlineData(Status.NO_POSE, StatusInfo.NOT_OBSERVED, false)]
    public void ThePreviewShowsOnlyInFramesWithAHitAndGoodTracking(Status status, StatusInfo info, bool shown)
    {
        var rig = new GroundRig().Settle();
        var model = rig.HandOver();
        rig.World.ForcedPoseStatus = new TargetStatus(status, info);
        rig.Host.Step(2);

        Assert.Equal(shown, model.ActiveSelf);
        Assert.Equal(shown, rig.Shadow.GetComponent<MeshRenderer>()!.Enabled);

        // Whatever the status, a frame without the floor under the centre hides it, and the next hit shows it there.
        rig.World.ForcedPoseStatus = null;
        // Normal tracking is restored first, so that only the missing floor can account for the
        // hiding checked next.
        rig.Host.Step(2);
        rig.LookAtWall();
        rig.Host.Step();
        Assert.False(rig.Placement.GroundPlaneHitReceived);
        Assert.False(model.ActiveSelf);
        Assert.False(rig.Shadow.GetComponent<MeshRenderer>()!.Enabled);
        // Turning by 20 degrees moves the floor point under the centre, so the model has to follow
        // the new hit and not just reappear where it was.
        rig.LookAtFloor(yaw: 20f);
        rig.Host.Step();
        Assert.True(model.ActiveSelf);
        Assert.Equal(rig.Finder.LastAutomaticHit!.Value.Position, model.Transform.Position);
    }

    [Fact]
    public void ThePreviewIsSeeThroughInTheModelsOwnColoursAndKeepsTheLanguageChosenAfterTheHandOver()
    {
        var rig = new GroundRig().Settle();
        var model = rig.HandOver();
        var body = model.Transform.Find("Body")!.SceneObject.GetComponent<MeshRenderer>()!;
        // A copy of the list taken before the preview look is applied; it serves as the reference
        // for the tint and for what placing must give back.
        var ownBody = body.Materials.ToArray();
        // The content controller switches the language right after handing the model over.
        rig.Controller.planeChildren.Clear();
        // The label starts with both an English and a French material, and this switch cuts it to
        // one. It comes after the hand-over but before the next frame, so a placement that
        // restored label materials remembered from the hand-over would undo the chosen language.
        rig.Controller.SearchForPlaneChildren(model.Transform);
        rig.Controller.ChangeMaterialLanguage("fr");
        var label = model.Transform.Find("LabelPlane")!.SceneObject.GetComponent<MeshRenderer>()!;
        rig.Host.Step(2);

        Assert.All(body.Materials, m => Assert.True(m!.Transparent));
        Assert.Equal(["body_red", "body_leaf"], body.Materials.Select(m => m!.Name));
        Assert.Equal(ownBody[0]!.Color.WithAlpha(ownBody[0]!.Color.A * SeeThroughLook.PreviewOpacity), body.Materials[0]!.Color);
        Assert.Equal("label_fr", Assert.Single(label.Materials)!.Name);
        Assert.Equal("ChairShadowTransparent", rig.Shadow.GetComponent<MeshRenderer>()!.Material!.Name);

        rig.TapCentre();

        Assert.True(rig.Placement.IsPlaced);
        // Placing must bring back the model's own materials, not opaque lookalikes of the preview
        // ones.
        Assert.Equal(ownBody, body.Materials);
        Assert.Equal("label_fr", Assert.Single(label.Materials)!.Name);
        Assert.False(label.Material!.Transparent);
        Assert.Equal("ChairShadow", rig.Shadow.GetComponent<MeshRenderer>()!.Material!.Name);
    }

    // Modelling tools put a model's pivot anywhere: here at the middle of its body. The model stands on the floor by
    // its lowest point in preview, once placed, after a drag and after a pinch, never half sunk into the floor.
    [Fact]
    public void AModelWhosePivotIsAtItsMiddleStandsOnTheFloorByItsLowestPoint()
    {
        var rig = new GroundRig().Settle();
        var model = rig.HandOver();
        // MakeModel raises a body 0.2 high by 0.1, which puts the pivot level with its underside.
        // At zero, half the body, 0.1, hangs below the pivot.
        model.Transform.Find("Body")!.LocalPosition = Vector3.Zero;
        // The same model is handed over a second time so that the placement starts from the
        // altered shape.
        rig.Placement.Loadcontent(model);
        rig.Host.Step(3);
        Assert.Equal(0f, Mobrel.TestSupport.Content.ModelMeasure.Lowest(model), 4);

        rig.TapCentre();
        Assert.True(rig.Placement.IsPlaced);
        Assert.Equal(0f, Mobrel.TestSupport.Content.ModelMeasure.Lowest(model), 4);

        rig.Input.Drag(rig.Centre, rig.Centre + new Vector2(-80, -40), 6);
        rig.Host.Step(8);
        Assert.Equal(0f, Mobrel.TestSupport.Content.ModelMeasure.Lowest(model), 4);

        // Stands in for a pinch by setting the scale directly. Growth is about the pivot, so the
        // underside would sink below the floor unless the next frame lifts the model again.
        model.Transform.LocalScale *= 1.6f;
        rig.Host.Step();
        Assert.Equal(0f, Mobrel.TestSupport.Content.ModelMeasure.Lowest(model), 4);
    }

    [Fact]
    public void ATapAnchorsTheModelAndTheContentPlacedEventPlacesItAtTheAnchor()
    {
        var rig = new GroundRig().Settle();
        var model = rig.HandOver();
        rig.Host.Step(3);

        rig.TapCentre();

        Assert.True(rig.Anchor.IsConfigured);
        Assert.True(rig.Placement.IsPlaced);
        Assert.Contains("OnContentPlaced() called.", rig.Log);
        // Zero holds in height too because this model's underside is at its pivot; a model with a
        // centred pivot would need an upward offset here.
        Assert.Equal(Vector3.Zero, model.Transform.LocalPosition);
        Assert.Equal(rig.Anchor.Transform.Position, model.Transform.Position);
        // Rotation is enabled by the rig's ContentPlaced handler after it calls OnContentPlaced,
        // so this also shows that the tap came through the event.
        Assert.True(rig.Touch.RotationEnabled);
        Assert.True(model.ActiveSelf);
    }

    [Fact]
    public void AModelPlacedInAFrameWithoutAFloorHitIsShown()
    {
        var rig = new GroundRig().Settle();
        var model = rig.HandOver();
        rig.LookAtWall();
        rig.Host.Step(2);
        Assert.False(model.ActiveSelf);

        // Called directly because a tap has no floor to land on here. This skips the rig's
        // ContentPlaced handler, so rotation is not enabled in this test.
        rig.Placement.OnContentPlaced();
        // Several frames without a hit: the rule that hides a preview must not apply to a placed
        // model.
        rig.Host.Step(5);

        Assert.True(rig.Placement.IsPlaced);
        Assert.True(model.ActiveSelf);
        Assert.True(rig.Shadow.GetComponent<MeshRenderer>()!.Enabled);
    }

    [Fact]
    public void PlacedAOneFingerDragSlidesTheModelOverTheFloorOnly()
    {
        var rig = new GroundRig();
        var model = rig.Placed();
        var start = model.Transform.Position;

        // Across the floor to the left: the model follows the finger, its own collider never in the way.
        rig.Input.Drag(rig.Centre, rig.Centre + new Vector2(-120, -60), 6);
        rig.Host.Step(8);
        var moved = model.Transform.Position;
        // The expected point is computed from the camera ray alone, independently of the colliders
        // the placement meets.
        var expected = FloorUnder(rig, rig.Centre + new Vector2(-120, -60));
        Assert.True(Vector3.Distance(expected, moved) < 0.01f, $"at {moved}, expected {expected}");
        Assert.Equal(0f, moved.Y, 3);

        // Grabbed and slid slowly, a finger's width at a time: every ray now meets the model's own collider first,
        // and the model still follows the finger.
        var from = rig.Sdk.Camera.WorldToScreenPoint(moved);
        // Starts at the model's own position on screen, which puts its collider under the finger
        // from the first touch.
        var grab = new Vector2(from.X, from.Y);
        rig.Input.Drag(grab, grab + new Vector2(0, 60), 30);
        // The drag covers 60 pixels in 30 moves, 2 a frame. Sixteen frames, one for the finger
        // going down and 15 moves, bring it to 30 pixels, the halfway point checked next.
        rig.Host.Step(16);
        Assert.True(Vector3.Distance(FloorUnder(rig, grab + new Vector2(0, 30)), model.Transform.Position) < 0.01f, "halfway");
        rig.Host.Step(16);
        Assert.True(Vector3.Distance(FloorUnder(rig, grab + new Vector2(0, 60)), model.Transform.Position) < 0.01f);
        moved = model.Transform.Position;

        // A box standing between the camera and the floor takes the ray: nothing moves.
        var box = rig.Engine.CreateObject("Crate");
        box.AddComponent<BoxCollider>().Size = new Vector3(3f, 3f, 0.1f);
        // Sits 30 percent of the way from the camera to the model, and its 3 by 3 face is wide
        // enough to cover the rays of the whole drag.
        box.Transform.Position = Vector3.Lerp(rig.Sdk.Camera.Transform.Position, moved, 0.3f);
        rig.Input.Drag(rig.Centre, rig.Centre + new Vector2(100, 0), 4);
        rig.Host.Step(6);
        Assert.Equal(moved, model.Transform.Position);
        // The crate has to be gone before the next case, or it would block the drag and hide
        // whether the selected control does.
        rig.Engine.Destroy(box);
        rig.Host.Step();

        // A drag while an on-screen control is selected leaves the model where it is.
        var control = UIFactory.Button(rig.Instructions.Canvas!.Transform, "Some Control", "x");
        Mobrel.Engine.UI.EventSystem.Current(rig.Engine)!.SetSelected(control.SceneObject);
        rig.Input.Drag(rig.Centre, rig.Centre + new Vector2(100, 0), 4);
        rig.Host.Step(6);
        Assert.Equal(moved, model.Transform.Position);
        // Guards the "nothing moves" checks above: the model did leave its starting point earlier
        // in the test.
        Assert.NotEqual(start, moved);
    }

    [Fact]
    public void PlacedTheFloorIndicatorIsHiddenInEveryFrameEvenWhenSomethingShowsItAgain()
    {
        var rig = new GroundRig();
        rig.Placed();
        var indicator = rig.Finder.PlaneIndicator!;
        var meddler = rig.Engine.CreateObject("Meddler").AddComponent<IndicatorMeddler>();
        meddler.Indicator = indicator;

        // The meddler shows the indicator during its update, so hiding it once at placement is not
        // enough; it has to be hidden again later in the same frame.
        for (int i = 0; i < 30; i++)
        {
            rig.Host.Step();
            Assert.False(indicator.ActiveSelf, $"frame {i}");
        }
        // Without this the loop could pass with a meddler that never showed anything.
        Assert.True(meddler.Shown > 0);
    }

    [Fact]
    public void TheIndicatorsShowTheGestureThatIsOn()
    {
        var rig = new GroundRig();
        rig.Placed();
        Assert.False(rig.MoveIndicator.ActiveSelf);
        Assert.False(rig.TurnIndicator.ActiveSelf);

        var at = rig.Centre;
        // Queues two frames, finger down and then resting, which the two steps below consume.
        rig.Input.Touches(GroundRig.Down(0, at)).Touches(GroundRig.Still(0, at));
        rig.Host.Step(2);
        Assert.True(rig.MoveIndicator.ActiveSelf);
        Assert.False(rig.TurnIndicator.ActiveSelf);

        // A second finger turns the gesture from moving into turning, and the indicators have to
        // swap within that one frame.
        rig.Input.Touches(GroundRig.Still(0, at), GroundRig.Down(1, at + new Vector2(100, 0)));
        rig.Host.Step();
        Assert.True(rig.TurnIndicator.ActiveSelf);
        Assert.False(rig.MoveIndicator.ActiveSelf);

        rig.Input.Idle();
        rig.Host.Step();
        Assert.False(rig.TurnIndicator.ActiveSelf);
    }

    [Fact]
    public void ResetReturnsAPlacedModelToPreviewAtTheAnchorsOriginSeeThrough()
    {
        var rig = new GroundRig();
        var model = rig.Placed();
        // Position, turn and scale are all moved off their preview values, so each reset below is
        // visible.
        model.Transform.LocalPosition = new Vector3(0.4f, 0, 0.2f);
        model.Transform.LocalEulerAngles = new Vector3(0, 75, 0);
        model.Transform.LocalScale = new Vector3(1.9f, 1.9f, 1.9f);

        rig.Placement.Reset();

        Assert.False(rig.Placement.IsPlaced);
        // Comes from ReturnedToPreview, which the rig connects to DisableRotation.
        Assert.False(rig.Touch.RotationEnabled);
        Assert.Equal(Vector3.Zero, model.Transform.LocalPosition);
        Assert.Equal(Quaternion.Identity, model.Transform.LocalRotation);
        var f = rig.Placement.ProductSize;
        // The model was handed over at scale 1, so its preview scale is ProductSize itself and the
        // 1.9 is discarded.
        Assert.Equal(new Vector3(f, f, f), model.Transform.LocalScale);
        // The pose is checked straight after Reset, but the see-through look only after a frame
        // has run.
        rig.Host.Step();
        Assert.All(model.GetComponentsInChildren<MeshRenderer>(), r => Assert.All(r.Materials, m => Assert.True(m!.Transparent)));

        // And the child can place it again.
        rig.Host.Step(2);
        rig.TapCentre();
        Assert.True(rig.Placement.IsPlaced);
    }

    [Fact]
    public void ASecondModelArrivingWhileTheFirstIsPlacedStartsInPreview()
    {
        var rig = new GroundRig();
        var first = rig.Placed();
        // The first model is destroyed while still placed, so the hand-over must clear the placed
        // state and let go of a dead object.
        rig.Engine.Destroy(first);
        rig.Host.Step();

        var second = rig.HandOver();
        rig.Host.Step(2);

        Assert.False(rig.Placement.IsPlaced);
        Assert.Same(second, rig.Placement.Model);
        // The gestures must be pointed at the new model, or they would go on acting on the
        // destroyed one.
        Assert.Same(second.Transform, rig.Touch.AugmentationObject);
        Assert.True(second.ActiveSelf);
        Assert.All(second.GetComponentsInChildren<MeshRenderer>(), r => Assert.All(r.Materials, m => Assert.True(m!.Transparent)));
    }

    [Fact]
    public void TheFloorStaysWhenALoadEmptiesTheContentControllersObject()
    {
        var rig = new GroundRig();
        var floor = rig.Engine.Find(ProductPlacement.FLOOR_NAME)!;
        // A load destroys what lies under the content object, so a floor parented there would
        // vanish and drags would have nothing to hit.
        Assert.False(floor.Transform.IsChildOf(rig.Content.Transform));
        Assert.Equal(new Vector3(100, 0, 100), floor.GetComponent<BoxCollider>()!.Size);
        Assert.Equal(Vector3.Zero, floor.Transform.Position);

        // The controller's next load destroys everything under its object.
        rig.Controller.LoadContent("somekey", "en");
        rig.Host.Step();

        Assert.True(rig.Placeholder.IsDestroyed);
        Assert.False(floor.IsDestroyed);
        var model = rig.Placed();
        rig.Input.Drag(rig.Centre, rig.Centre + new Vector2(0, -80), 4);
        rig.Host.Step(6);
        // Having left the anchor shows that the drag still found the surviving floor.
        Assert.NotEqual(rig.Anchor.Transform.Position, model.Transform.Position);
    }

    /// <summary>
    /// The first part is the key and the second the language; further parts are ignored. A trailing
    /// underscore gives an empty language and still loads, whereas a message with no underscore is
    /// refused.
    /// </summary>
    [Theory]
    [InlineData("redapple_en", true, "redapple", "en")]
    [InlineData("redapple_fr_extra", true, "redapple", "fr")]
    [InlineData("redapple_", true, "redapple", "")]
    [InlineData("redapple", false, null, null)]
    [InlineData("", false, null, null)]
    public void SpawnModelSplitsKeyAndLanguageAtTheUnderscore(string message, bool loads, string? key, string? language)
    {
        var rig = new GroundRig();
        rig.Placement.SpawnModel(message);

        Assert.Equal(loads, rig.Log.Contains("load content called"));
        if (loads)
        {
            Assert.Contains($"ProductPlacement.SpawnModel language: {language}", rig.Log);
            Assert.Equal(language, rig.Controller.lng);
            Assert.Equal(key, rig.Controller.requestedKey);
            // The address is built from the key alone, without the language. The logged request is
            // the evidence, as no answer ever comes.
            Assert.Contains($"Requesting bundle at {GroundRig.UnreachableStore}{key}-Android", rig.Log);
        }
        else
        {
            Assert.Contains(rig.Host.LogSink.Entries, e => e.Level == Mobrel.Engine.Logging.LogLevel.Error && e.Message.StartsWith("ProductPlacement.SpawnModel:"));
            // A refused message must leave the controller's language untouched.
            Assert.Null(rig.Controller.lng);
        }
    }

    /// <summary>
    /// Solves origin.Y + t × direction.Y = 0 for the floor at height zero: from 1.4 up with a
    /// direction Y of -0.7, t is 2. The ray must point downwards; a level one divides by zero and a
    /// rising one gives a point behind the camera.
    /// </summary>
    private static Vector3 FloorUnder(GroundRig rig, Vector2 screen)
    {
        var ray = rig.Sdk.Camera.ScreenPointToRay(screen);
        return ray.Origin + ray.Direction * (-ray.Origin.Y / ray.Direction.Y);
    }

    /// <summary>Shows the floor indicator again in every update, as a careless scene part might.</summary>
    private sealed class IndicatorMeddler : Behaviour
    {
        public SceneObject? Indicator;
        public int Shown;

        protected override void Update()
        {
            // Returns while the indicator is already showing, so Shown counts only the times it
            // had been hidden and was brought back.
            if (Indicator is null || Indicator.ActiveSelf) return;
            Indicator.SetActive(true);
            Shown++;
        }
    }
}
