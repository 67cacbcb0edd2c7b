/*
 * Drives the VR scene from outside, with bridge messages and scripted touches, and checks what a
 * viewer would see: loading and failure states, label language, camera framing, orbit and zoom,
 * and the name plate. Most tests follow one path: build a rig, send a key and language, wait until
 * the controller has a child, then step a few frames before measuring. The remaining ones put a
 * button over the scene and check which presses reach the camera. Input is scripted first and only
 * takes effect as frames are stepped.
 */
using System.Numerics;
using Mobrel.Engine.Input;
using Mobrel.Engine.Rendering;
using Mobrel.Engine.UI;
using Mobrel.Module.Bridge;
using Mobrel.Module.Content;

namespace Mobrel.Scenes.Tests.VrMode;

/// <summary>
/// The collection keeps these tests from overlapping, because the controller's arrival flag belongs
/// to the process. The class fixture starts one store for the whole class, while each test builds
/// its own rig and so its own engine.
/// </summary>
[Collection(VrModeStatics.Name)]
public sealed class VrModeSceneTests(VrModeStore store) : IClassFixture<VrModeStore>
{
    [Fact]
    public void TheSpinnerTurnsWhileLoadingAndTheModelIsShownAtOnceInTheChosenLanguage()
    {
        var rig = new VrModeRig(store.Host.ContentStoreUrl);
        // Checked before anything is sent: the spinner already shows while the scene waits for its
        // first request.
        Assert.True(rig.Spinner.ActiveInHierarchy);
        Assert.Equal(SceneNames.VrMode, rig.Engine.Scenes.ActiveScene.Name);

        rig.Send(VrModeStore.Key, "fr");
        // The model comes over a real download, so the number of frames is not fixed; the
        // controller gaining a child is the sign that it has arrived.
        rig.Until(() => rig.Controller.Transform.ChildCount > 0);
        rig.Host.Step();

        var model = rig.Controller.Transform.GetChild(0).SceneObject;
        Assert.True(model.ActiveInHierarchy);
        Assert.False(rig.Spinner.ActiveInHierarchy);
        Assert.False(rig.Controller.scanAnimationObj!.ActiveSelf);
        Assert.False(rig.Controller.pannelBG!.ActiveSelf);
        var plane = model.Transform.Find("LabelPlane")!.SceneObject.GetComponent<MeshRenderer>()!;
        // The bundle's plane carries four label materials; exactly one, the chosen language's, may
        // be left on it.
        Assert.Equal(["label_fr"], plane.Materials.Select(m => m!.Name));
    }

    [Fact]
    public void TheCameraFramesTheModelAndTheStageSitsUnderIt()
    {
        var rig = new VrModeRig(store.Host.ContentStoreUrl);
        rig.Send(VrModeStore.Key, "en");
        rig.Until(() => rig.Controller.Transform.ChildCount > 0);
        rig.Host.Step(2);

        var camera = rig.Engine.FindMainCamera<Camera>()!;
        var body = rig.Controller.Transform.GetChild(0).Find("Body")!.SceneObject.GetComponent<MeshRenderer>()!.Bounds;
        // Min and Max are opposite corners of the body's world box. They and the centre must fall
        // inside the view with a 2% margin, and v.Z above zero rules out points behind the camera,
        // which could otherwise project into the same range.
        foreach (var corner in new[] { body.Min, body.Max, body.Center })
        {
            var v = camera.WorldToViewportPoint(corner);
            Assert.InRange(v.X, 0.02f, 0.98f);
            Assert.InRange(v.Y, 0.02f, 0.98f);
            Assert.True(v.Z > 0);
        }
        var stage = rig.Engine.Find("Stage")!.Transform;
        // The stage may touch the body's lowest point; the thousandth of a unit only absorbs float
        // rounding.
        Assert.True(stage.Position.Y <= body.Min.Y + 1e-3f);
    }

    [Fact]
    public void ADragTurnsTheViewAndAPinchOrTheWheelZooms()
    {
        var rig = new VrModeRig(store.Host.ContentStoreUrl);
        rig.Send(VrModeStore.Key, "en");
        rig.Until(() => rig.Controller.Transform.ChildCount > 0);
        rig.Host.Step(2);
        var orbit = rig.Orbit;
        // These baselines are read after the model has been framed, so that the later differences
        // come from the input alone.
        float yaw = orbit.Yaw, pitch = orbit.Pitch, distance = orbit.Distance;
        var before = orbit.Transform.Position;

        // The pointer goes 100 across and 40 along y. The y part has to lower the pitch, while the
        // distance must stay the same to three decimals, because a drag only orbits.
        rig.Host.Input.Drag(new Vector2(270, 400), new Vector2(370, 440), 10);
        rig.Host.Step(14);
        Assert.NotEqual(yaw, orbit.Yaw);
        Assert.True(orbit.Pitch < pitch);
        Assert.NotEqual(before, orbit.Transform.Position);
        Assert.Equal(distance, orbit.Distance, 3);

        rig.Host.Input.Frame(s => s.ScrollDelta = 2f);
        rig.Host.Step(2);
        Assert.True(orbit.Distance < distance);
        // The wheel has already moved the camera in, so the pinch is measured against this
        // distance and not the first one.
        float zoomed = orbit.Distance;

        // Two fingers moving apart pull the model closer still.
        rig.Host.Input.Touches(
            new Mobrel.Engine.Input.Touch(0, new Vector2(220, 480), Vector2.Zero, Mobrel.Engine.Input.TouchPhase.Began),
            new Mobrel.Engine.Input.Touch(1, new Vector2(320, 480), Vector2.Zero, Mobrel.Engine.Input.TouchPhase.Began));
        // Each delta matches its finger's change of position (220 to 170 is −50, 320 to 370 is
        // +50), so the gap grows from 100 to 200 whichever of the two is read.
        rig.Host.Input.Touches(
            new Mobrel.Engine.Input.Touch(0, new Vector2(170, 480), new Vector2(-50, 0), Mobrel.Engine.Input.TouchPhase.Moved),
            new Mobrel.Engine.Input.Touch(1, new Vector2(370, 480), new Vector2(50, 0), Mobrel.Engine.Input.TouchPhase.Moved));
        rig.Host.Step(3);
        Assert.True(orbit.Distance < zoomed);
        Assert.InRange(orbit.Distance, orbit.MinDistance, orbit.MaxDistance);
    }

    // A wide spread of two fingers zooms in as far as the view allows, and no further than where the model still
    // shows nearly whole, from well outside it.
    [Fact]
    public void AWideSpreadStopsWhereTheModelStillShowsFromOutside()
    {
        var rig = new VrModeRig(store.Host.ContentStoreUrl);
        rig.Send(VrModeStore.Key, "en");
        rig.Until(() => rig.Controller.Transform.ChildCount > 0);
        rig.Host.Step(2);
        var orbit = rig.Orbit;
        float framed = orbit.Distance;
        var model = rig.Controller.Transform.GetChild(0).SceneObject;
        // The plate and stand are left out, since they would swell the box and make the model seem
        // larger than it is.
        var renderers = model.GetComponentsInChildren<MeshRenderer>().Where(r => !NamePlate.IsPlateOrStand(r.SceneObject)).ToList();
        var min = renderers.Select(r => r.Bounds.Min).Aggregate(Vector3.Min);
        var max = renderers.Select(r => r.Bounds.Max).Aggregate(Vector3.Max);
        // Half the box's diagonal: the radius of a sphere round the box's centre that holds the
        // whole model.
        float radius = (max - min).Length() / 2;

        // The half gap runs from 50 to 50 + 11 × 20 = 270, so the fingers finish at x = 0 and x =
        // 540, the full width of the screen. That is the widest spread possible, and should push
        // the zoom to its limit.
        for (int i = 0; i < 12; i++)
        {
            float half = 50 + i * 20;
            rig.Host.Input.Touches(
                new Mobrel.Engine.Input.Touch(0, new Vector2(270 - half, 480), new Vector2(-20, 0), i == 0 ? Mobrel.Engine.Input.TouchPhase.Began : Mobrel.Engine.Input.TouchPhase.Moved),
                new Mobrel.Engine.Input.Touch(1, new Vector2(270 + half, 480), new Vector2(20, 0), i == 0 ? Mobrel.Engine.Input.TouchPhase.Began : Mobrel.Engine.Input.TouchPhase.Moved));
        }
        rig.Host.Step(13);

        // Arriving exactly at MinDistance shows that the limit stopped the zoom, so the two checks
        // below really test how that limit was chosen.
        Assert.Equal(orbit.MinDistance, orbit.Distance, 4);
        Assert.True(orbit.Distance > framed * 0.5f, $"zoomed to {orbit.Distance} from {framed}");
        // The camera must stay more than two radii from the centre, which leaves at least one
        // radius between it and the sphere round the model.
        Assert.True(Vector3.Distance(orbit.Transform.Position, (min + max) / 2) > 2f * radius, "the camera is in among the model");
    }

    // Walked round (a quarter turn at a time, from behind too), the name plate faces the camera, never showing its
    // back (mirrored) or its edge, and it floats clear above the model rather than over its lower part.
    [Fact]
    public void TheNamePlateFacesTheCameraFromEverySideAndStandsClearOfTheModel()
    {
        var rig = new VrModeRig(store.Host.ContentStoreUrl);
        rig.Send(VrModeStore.Key, "en");
        rig.Until(() => rig.Controller.Transform.ChildCount > 0);
        rig.Host.Step(2);
        var model = rig.Controller.Transform.GetChild(0).SceneObject;
        var plate = model.GetComponentInChildren<NamePlate>()!;
        var plateRenderer = plate.SceneObject.GetComponent<MeshRenderer>()!;
        var body = model.GetComponentsInChildren<MeshRenderer>().Where(r => !NamePlate.IsPlateOrStand(r.SceneObject)).ToList();

        // Quarter turns that pass through 360: 200, 290, 380 (written 20) and 470 (written 110).
        foreach (float yaw in new[] { 200f, 290f, 20f, 110f })
        {
            rig.Orbit.Yaw = yaw;
            // The yaw is only a setting until frames run; the camera and then the plate need them
            // to take up their new places.
            rig.Host.Step(2);
            var camera = rig.Orbit.Transform.Position;
            var toCamera = Vector3.Normalize(camera - plate.Transform.Position);
            // Both vectors have unit length, so the dot product is the cosine of the angle between
            // them. Above 0.99 means within about 8 degrees; a plate seen edge-on would give 0 and
            // one seen from behind −1.
            Assert.True(Vector3.Dot(plate.Transform.Forward, toCamera) > 0.99f, $"at yaw {yaw} the plate looks {plate.Transform.Forward}");
            float top = body.Max(r => r.Bounds.Max.Y);
            // The plate's lowest point is compared with the highest point of the rest of the
            // model, so even a slight overlap in height fails.
            Assert.True(plateRenderer.Bounds.Min.Y > top, $"at yaw {yaw} the plate's foot {plateRenderer.Bounds.Min.Y} is not over the model's top {top}");
        }
    }

    [Fact]
    public void PressesThatBeginOnAControlLeaveTheViewAlone()
    {
        // No model is requested: the orbit camera and a control are enough, and no framing can
        // disturb the values read below.
        var rig = new VrModeRig(store.Host.ContentStoreUrl);
        int clicks = 0;
        var back = BackControl(rig, () => clicks++);
        var orbit = rig.Orbit;
        float yaw = orbit.Yaw, pitch = orbit.Pitch, distance = orbit.Distance;

        // Tapping the control works, and turns nothing.
        rig.Host.Input.Tap(back.Center);
        rig.Host.Step(3);
        Assert.Equal(1, clicks);

        // A drag that starts on the control and slides off it onto empty space.
        rig.Host.Input.Drag(back.Center, new Vector2(400, 500), 10);
        rig.Host.Step(13);
        // Compared without a tolerance: a press that belongs to the control must not move the view
        // even slightly, though the drag ends on empty space.
        Assert.Equal(yaw, orbit.Yaw);
        Assert.Equal(pitch, orbit.Pitch);

        // Two fingers spreading, one of them on the control: no pinch.
        rig.Host.Input.Touches(Touch(0, back.Center, TouchPhase.Began), Touch(1, new Vector2(300, 480), TouchPhase.Began));
        // The second finger moves 280 away from the control, a spread that would zoom if both
        // fingers had begun on empty space.
        rig.Host.Input.Touches(Touch(0, back.Center, TouchPhase.Stationary), Touch(1, new Vector2(300, 200), TouchPhase.Moved, new Vector2(0, -280)));
        // Both fingers are lifted, so the gesture is complete before the distance is compared.
        rig.Host.Input.Touches(Touch(0, back.Center, TouchPhase.Ended), Touch(1, new Vector2(300, 200), TouchPhase.Ended));
        rig.Host.Step(4);
        Assert.Equal(distance, orbit.Distance);
    }

    [Fact]
    public void ADragThatBeginsOnEmptySpaceTurnsTheViewEvenAcrossAControl()
    {
        var rig = new VrModeRig(store.Host.ContentStoreUrl);
        var back = BackControl(rig, () => { });
        var orbit = rig.Orbit;
        float yaw = orbit.Yaw;

        // From the middle of the screen up over the control.
        rig.Host.Input.Drag(new Vector2(300, 480), back.Center, 10);
        rig.Host.Step(13);
        Assert.NotEqual(yaw, orbit.Yaw);
        // The first drag has already turned the view, so the second check needs a fresh baseline.
        float turned = orbit.Yaw;

        // A finger resting on the control does not stop another finger on empty space from turning the view.
        rig.Host.Input.Touches(Touch(0, back.Center, TouchPhase.Began), Touch(1, new Vector2(300, 480), TouchPhase.Began));
        // Only the finger on empty space moves, 60 to the right, so any turn must come from it.
        rig.Host.Input.Touches(Touch(0, back.Center, TouchPhase.Stationary), Touch(1, new Vector2(360, 480), TouchPhase.Moved, new Vector2(60, 0)));
        rig.Host.Step(2);
        Assert.NotEqual(turned, orbit.Yaw);
    }

    // A back button over the scene, on a canvas of its own as the host shell puts it: its screen rectangle.
    private static RectF BackControl(VrModeRig rig, Action onClick)
    {
        var canvas = UIFactory.Canvas(rig.Engine, "Overlay", sortingOrder: 10);
        var button = UIFactory.Button(canvas.Transform, "Back", "Back", onClick);
        var rt = (RectTransform)button.Transform;
        rt.SetFixed(new Vector2(0, 1), new Vector2(300, 140), new Vector2(174, -94));
        // A frame runs before the rectangle is read, so that the new canvas and button have been
        // laid out and can be hit.
        rig.Host.Step();
        return rt.ScreenRect;
    }

    /// <summary>
    /// Delta defaults to zero, which suits fingers that begin, rest or end; a Moved touch has to
    /// pass the distance it covered.
    /// </summary>
    private static Mobrel.Engine.Input.Touch Touch(int finger, Vector2 at, TouchPhase phase, Vector2 delta = default) =>
        new(finger, at, delta, phase);

    [Fact]
    public void AFailedDownloadShowsAFriendlyCardAndTryAgainLoadsOnceTheStoreHasIt()
    {
        var rig = new VrModeRig(store.Host.ContentStoreUrl);
        // The store serves only the key "kite", so this request has to fail.
        rig.Send("missingkite", "en");
        rig.Until(() => rig.Failure.ActiveInHierarchy);

        Assert.False(rig.Spinner.ActiveInHierarchy);
        var texts = rig.Failure.GetComponentsInChildren<Text>().Select(t => t.Content).ToList();
        Assert.Contains("Oops!", texts);
        // Only the card's wording is checked here; the second attempt below comes through the
        // bridge, as a new request for a key the store does have.
        Assert.Contains("Try again", texts);

        // The host asks again (the child chose the item again): the gate is open.
        rig.Send(VrModeStore.Key, "es");
        rig.Until(() => rig.Controller.Transform.ChildCount > 0);
        rig.Host.Step();
        Assert.False(rig.Failure.ActiveInHierarchy);
    }
}
