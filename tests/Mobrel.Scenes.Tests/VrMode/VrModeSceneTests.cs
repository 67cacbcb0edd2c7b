using System.Numerics;
using Mobrel.Engine.Rendering;
using Mobrel.Engine.UI;
using Mobrel.Module.Bridge;

namespace Mobrel.Scenes.Tests.VrMode;

[Collection(VrModeStatics.Name)]
public sealed class VrModeSceneTests(VrModeStore store) : IClassFixture<VrModeStore>
{
    [Fact]
    public void TheSpinnerTurnsWhileLoadingAndTheModelIsShownAtOnceInTheChosenLanguage()
    {
        var rig = new VrModeRig(store.Host.ContentStoreUrl);
        Assert.True(rig.Spinner.ActiveInHierarchy);
        Assert.Equal(SceneNames.VrMode, rig.Engine.Scenes.ActiveScene.Name);

        rig.Send(VrModeStore.Key, "fr");
        rig.Until(() => rig.Controller.Transform.ChildCount > 0);
        rig.Host.Step();

        var model = rig.Controller.Transform.GetChild(0).SceneObject;
        Assert.True(model.ActiveInHierarchy);
        Assert.False(rig.Spinner.ActiveInHierarchy);
        Assert.False(rig.Controller.scanAnimationObj!.ActiveSelf);
        Assert.False(rig.Controller.pannelBG!.ActiveSelf);
        var plane = model.Transform.Find("LabelPlane")!.SceneObject.GetComponent<MeshRenderer>()!;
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
        foreach (var corner in new[] { body.Min, body.Max, body.Center })
        {
            var v = camera.WorldToViewportPoint(corner);
            Assert.InRange(v.X, 0.02f, 0.98f);
            Assert.InRange(v.Y, 0.02f, 0.98f);
            Assert.True(v.Z > 0);
        }
        var stage = rig.Engine.Find("Stage")!.Transform;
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
        float yaw = orbit.Yaw, pitch = orbit.Pitch, distance = orbit.Distance;
        var before = orbit.Transform.Position;

        rig.Host.Input.Drag(new Vector2(270, 400), new Vector2(370, 440), 10);
        rig.Host.Step(14);
        Assert.NotEqual(yaw, orbit.Yaw);
        Assert.True(orbit.Pitch < pitch);
        Assert.NotEqual(before, orbit.Transform.Position);
        Assert.Equal(distance, orbit.Distance, 3);

        rig.Host.Input.Frame(s => s.ScrollDelta = 2f);
        rig.Host.Step(2);
        Assert.True(orbit.Distance < distance);
        float zoomed = orbit.Distance;

        // Two fingers moving apart pull the model closer still.
        rig.Host.Input.Touches(
            new Mobrel.Engine.Input.Touch(0, new Vector2(220, 480), Vector2.Zero, Mobrel.Engine.Input.TouchPhase.Began),
            new Mobrel.Engine.Input.Touch(1, new Vector2(320, 480), Vector2.Zero, Mobrel.Engine.Input.TouchPhase.Began));
        rig.Host.Input.Touches(
            new Mobrel.Engine.Input.Touch(0, new Vector2(170, 480), new Vector2(-50, 0), Mobrel.Engine.Input.TouchPhase.Moved),
            new Mobrel.Engine.Input.Touch(1, new Vector2(370, 480), new Vector2(50, 0), Mobrel.Engine.Input.TouchPhase.Moved));
        rig.Host.Step(3);
        Assert.True(orbit.Distance < zoomed);
        Assert.InRange(orbit.Distance, orbit.MinDistance, orbit.MaxDistance);
    }

    [Fact]
    public void AFailedDownloadShowsAFriendlyCardAndTryAgainLoadsOnceTheStoreHasIt()
    {
        var rig = new VrModeRig(store.Host.ContentStoreUrl);
        rig.Send("missingkite", "en");
        rig.Until(() => rig.Failure.ActiveInHierarchy);

        Assert.False(rig.Spinner.ActiveInHierarchy);
        var texts = rig.Failure.GetComponentsInChildren<Text>().Select(t => t.Content).ToList();
        Assert.Contains("Oops!", texts);
        Assert.Contains("Try again", texts);

        // The host asks again (the child chose the item again): the gate is open.
        rig.Send(VrModeStore.Key, "es");
        rig.Until(() => rig.Controller.Transform.ChildCount > 0);
        rig.Host.Step();
        Assert.False(rig.Failure.ActiveInHierarchy);
    }
}
