using System.Numerics;
using Mobrel.Engine.Core;
using Mobrel.Engine.Rendering;
using Mobrel.Engine.UI;
using Mobrel.Module.Bridge;
using Mobrel.Module.Placement.Ground;
using Mobrel.Platform.MarkerSdk;
using Mobrel.Scenes.Ar;
using Mobrel.Scenes.Entry;
using Mobrel.Scenes.Resources;
using Mobrel.Scenes.Tests.VrMode;

namespace Mobrel.Scenes.Tests.Ar;

/// <summary>
/// The child's path through "3-GroundPlane" on a phone without the AR services, with a model from the dev content
/// store: the back-end switch opens the scene, the host's "key_language" loads the model, it previews at the floor
/// point under the centre, a tap anchors it, and two fingers turn it.
/// </summary>
[Collection(GroundPlaneStatics.Name)]
public sealed class GroundPlaneFlowTests(VrModeStore store) : IClassFixture<VrModeStore>
{
    private ArSceneRig OpenThroughTheSwitch(Action<ArSceneRig>? before = null)
    {
        var rig = new ArSceneRig(s => s.ArServicesInstalled = false);
        rig.Engine.SetService(new DeploymentSettings { ContentStoreUrl = store.Host.ContentStoreUrl });
        before?.Invoke(rig);
        StatusOverlay.Register(rig.Engine);
        rig.Open(SceneNames.SwitchARBackend);
        Assert.True(rig.Host.StepUntil(() => rig.Engine.Scenes.ActiveScene.Name == SceneNames.GroundPlane, 30));
        rig.Host.Step();
        return rig;
    }

    private static ProductPlacement Placement(ArSceneRig rig) =>
        rig.Engine.Find(HostObjects.ProductPlacement)!.GetComponent<ProductPlacement>()!;

    private static SceneObject Arrive(ArSceneRig rig, string message)
    {
        var placement = Placement(rig);
        rig.Engine.Host.Post(HostObjects.ProductPlacement, "SpawnModel", message);
        Assert.True(rig.Host.StepUntilReal(() => placement.isModelLoaded, TimeSpan.FromSeconds(20)), "the model never arrived");
        return placement.Model!;
    }

    private static string Instruction(ArSceneRig rig) =>
        rig.Engine.FindObjectOfType<GroundPlaneUI>()!.Instructions!.Content;

    [Fact]
    public void TheModelPreviewsAtTheCentreATapAnchorsItAndTwoFingersTurnIt()
    {
        var rig = OpenThroughTheSwitch();
        var e = rig.Engine;
        var placement = Placement(rig);
        var model = Arrive(rig, VrModeStore.Key + "_fr");
        // Hidden until the device is past its initialising second and the floor is found.
        Assert.True(rig.Host.StepUntil(() => model.ActiveInHierarchy, 120), "the preview never showed");
        rig.Host.Step(3);

        // Previewing: shown, see-through, in its own materials with the French sign, on the floor under the centre.
        Assert.False(placement.IsPlaced);
        var camera = e.FindMainCamera<Camera>()!;
        var onScreen = camera.WorldToScreenPoint(model.Transform.Position);
        Assert.True(Vector2.Distance(new Vector2(onScreen.X, onScreen.Y), new Vector2(270, 480)) < 2f, $"at {onScreen}");
        Assert.Equal(0f, model.Transform.Position.Y, 3);
        var sign = model.Transform.Find("LabelPlane")!.SceneObject.GetComponent<MeshRenderer>()!;
        Assert.Equal(["label_fr"], sign.Materials.Select(m => m!.Name));
        Assert.All(model.GetComponentsInChildren<MeshRenderer>(), r => Assert.All(r.Materials, m => Assert.True(m!.Transparent)));
        Assert.Equal(e.Strings.Get(GroundPlaneUI.CHAIR_PLACEMENT_HINT), Instruction(rig));
        Assert.False(e.Find("Place Again") is { ActiveInHierarchy: true });

        rig.Play(
            """
            0  tap centre
            20 end
            """);

        // Anchored: solid, at the anchor, the control hint up and "Place again" offered.
        var anchor = e.Find(MarkerArScene.StageName)!.GetComponent<SurfaceAnchor>()!;
        Assert.True(placement.IsPlaced);
        Assert.True(anchor.IsConfigured);
        Assert.Equal(anchor.Transform.Position, model.Transform.Position);
        Assert.Equal(["label_fr"], sign.Materials.Select(m => m!.Name));
        Assert.False(sign.Material!.Transparent);
        Assert.Equal(e.Strings.Get(GroundPlaneUI.CHAIR_CONTROLS_WITH_PINCH), Instruction(rig));
        Assert.True(e.Find("Place Again")!.ActiveInHierarchy);

        // Two fingers turn 30 degrees (from straight up to 30 past it): the model turns 90 the other way.
        float yaw = model.Transform.LocalEulerAngles.Y;
        rig.Play(
            """
            0  touch down 270 380 finger 0
            0  touch down 270 580 finger 1
            5  touch move 295 384 finger 0
            5  touch move 245 576 finger 1
            10 touch move 320 393 finger 0
            10 touch move 220 567 finger 1
            12 touch up 320 393 finger 0
            12 touch up 220 567 finger 1
            20 end
            """);
        float turned = ((model.Transform.LocalEulerAngles.Y - yaw) % 360 + 360) % 360;
        Assert.Equal(270f, turned, 0);
        Assert.True(placement.IsPlaced);

        // "Place again" takes it back to the preview.
        e.Find("Place Again")!.GetComponent<Button>()!.Press();
        rig.Host.Step(3);
        Assert.False(placement.IsPlaced);
        Assert.True(sign.Material!.Transparent);
        // Back in preview the card asks for the tap again, not for a drag of a model that no longer stands.
        Assert.Equal(e.Strings.Get(GroundPlaneUI.CHAIR_PLACEMENT_HINT), Instruction(rig));
    }

    // The puzzle's "See it in AR" on a phone without the AR services: the ground-plane scene takes the puzzle's key
    // and places that item, with no host message; once the floor is found the swaying phone gives way to the card.
    [Fact]
    public void OpenedFromThePuzzleTheGroundSceneShowsThePuzzlesItem()
    {
        var rig = OpenThroughTheSwitch(r => ProductPlacement.LeaveForNextScene(r.Engine, VrModeStore.Key));
        var placement = Placement(rig);
        Assert.True(rig.Host.StepUntilReal(() => placement.isModelLoaded, TimeSpan.FromSeconds(20)), "the puzzle's item never arrived");
        Assert.Equal(VrModeStore.Key, placement.Model!.Name);
        Assert.Null(ProductPlacement.TakeFetchedKey(rig.Engine));

        Assert.True(rig.Host.StepUntil(() => placement.GroundPlaneHitReceived, 120), "no floor");
        rig.Host.Step(2);
        Assert.False(rig.Engine.Find("Scan Hint") is { ActiveInHierarchy: true });
        Assert.Equal(rig.Engine.Strings.Get(GroundPlaneUI.CHAIR_PLACEMENT_HINT), Instruction(rig));
    }

    // Relocalising, the status line at the top says to point back; in the dark, that it is too dark. The card at
    // the bottom then steps aside instead of saying something else at the same time.
    [Theory]
    [InlineData("relocalizing")]
    [InlineData("light")]
    public void WhileTheStatusLineSpeaksTheInstructionCardStepsAside(string fault)
    {
        var rig = OpenThroughTheSwitch();
        var e = rig.Engine;
        var model = Arrive(rig, VrModeStore.Key + "_en");
        Assert.True(rig.Host.StepUntil(() => model.ActiveInHierarchy, 120), "the preview never showed");
        var card = e.Find("Instruction Card")!;
        Assert.True(card.ActiveInHierarchy);

        rig.Play($$"""
            0  fault {{fault}} on
            40 end
            """);
        Assert.True(StatusMessage.IsShowingIn(e));
        Assert.False(card.ActiveInHierarchy);

        rig.Play($$"""
            0  fault {{fault}} off
            90 end
            """);
        Assert.False(StatusMessage.IsShowingIn(e));
        Assert.True(card.ActiveInHierarchy);
    }

    // A phone that cannot anchor: the card says so in a child's words and offers the 3D view, which opens with the
    // same item; closed with OK, the card at the bottom says why taps do nothing and the offer stays on screen.
    [Fact]
    public void APhoneThatCannotAnchorOffersTheSameItemIn3D()
    {
        var rig = new ArSceneRig(s => { s.ArServicesInstalled = false; s.AnchorsSupported = false; });
        rig.Engine.SetService(new DeploymentSettings { ContentStoreUrl = store.Host.ContentStoreUrl });
        StatusOverlay.Register(rig.Engine);
        rig.Open(SceneNames.SwitchARBackend);
        Assert.True(rig.Host.StepUntil(() => rig.Engine.Scenes.ActiveScene.Name == SceneNames.GroundPlane, 30));
        var e = rig.Engine;
        Arrive(rig, VrModeStore.Key + "_fr");
        Assert.True(rig.Host.StepUntil(() => e.Find("Message Box") is { ActiveInHierarchy: true }, 120), "no message box");
        Assert.Equal(e.Strings.Get(DevicePoseManager.CANNOT_ANCHOR_TITLE), e.Find("Message Box")!.Transform.Find("Card/Title")!.SceneObject.GetComponent<Text>()!.Content);

        e.Find("Message Box")!.Transform.Find("Card/OK")!.SceneObject.GetComponent<Button>()!.Press();
        rig.Host.Step(3);
        Assert.Equal(e.Strings.Get(GroundPlaneUI.CANNOT_ANCHOR_HINT), Instruction(rig));
        var offer = e.Find("See In 3D")!;
        Assert.True(offer.ActiveInHierarchy);

        offer.GetComponent<Button>()!.Press();
        rig.Host.Step(2);
        Assert.Equal(SceneNames.VrMode, e.Scenes.ActiveScene.Name);
        var controller = e.Find(HostObjects.ContentController)!;
        Assert.True(rig.Host.StepUntilReal(() => controller.Transform.ChildCount > 0, TimeSpan.FromSeconds(20)), "nothing shown in 3D");
        Assert.Equal(VrModeStore.Key, controller.Transform.GetChild(0).SceneObject.Name);
    }

    // While the model downloads there is nothing to tap down, and when the download fails the failure card is all
    // there is: the instruction card waits for a model.
    [Fact]
    public void TheInstructionCardWaitsForAModel()
    {
        var rig = OpenThroughTheSwitch();
        var e = rig.Engine;
        var card = e.FindObjectOfType<GroundPlaneUI>()!.InstructionCard!;
        var controller = e.FindObjectOfType<Mobrel.Module.Content.ContentController>()!;
        rig.Host.Step(90);
        Assert.False(card.ActiveInHierarchy, "a card with nothing to place");

        e.Host.Post(HostObjects.ProductPlacement, "SpawnModel", "no-such-model_en");
        rig.Host.Step(2);
        Assert.True(controller.spinnerLoading!.ActiveInHierarchy);
        Assert.False(card.ActiveInHierarchy, "a card while the model downloads");
        Assert.True(rig.Host.StepUntilReal(() => controller.failureMessage!.ActiveInHierarchy, TimeSpan.FromSeconds(20)), "the download never failed");
        rig.Host.Step(2);
        Assert.False(card.ActiveInHierarchy, "a card behind the failure card");

        var model = Arrive(rig, VrModeStore.Key + "_en");
        Assert.True(rig.Host.StepUntil(() => model.ActiveInHierarchy, 120), "the preview never showed");
        Assert.True(card.ActiveInHierarchy);
        Assert.Equal(e.Strings.Get(GroundPlaneUI.CHAIR_PLACEMENT_HINT), Instruction(rig));
    }

    [Fact]
    public void AKeyWithoutALanguageLoadsNothing()
    {
        var rig = OpenThroughTheSwitch();
        rig.Engine.Host.Post(HostObjects.ProductPlacement, "SpawnModel", VrModeStore.Key);
        rig.Host.Step(30);
        Assert.False(Placement(rig).isModelLoaded);
        Assert.DoesNotContain("load content called", rig.Host.LogSink.Messages);
    }

    [Fact]
    public void EverySeenTextOfTheSceneComesFromTheStringTables()
    {
        var rig = OpenThroughTheSwitch();
        rig.Engine.Strings.SetLanguage("es");
        Arrive(rig, VrModeStore.Key + "_es");
        // Past the device's initialising second.
        rig.Host.Step(90);
        Assert.Equal(rig.Engine.Strings.GetIn("es", GroundPlaneUI.CHAIR_PLACEMENT_HINT), Instruction(rig));
        foreach (var key in new[]
        {
            GroundPlaneUI.CHAIR_PLACEMENT_HINT, GroundPlaneUI.CHAIR_CONTROLS_WITH_PINCH, GroundPlaneUI.CHAIR_CONTROLS_WITHOUT_PINCH,
            GroundPlaneUI.POINT_DEVICE_TO_GROUND_HINT, GroundPlaneUI.MOVE_TO_ANOTHER_PLACE_HINT,
            DevicePoseUI.MOVE_TO_SCAN, DevicePoseUI.RELOCALIZING, DevicePoseUI.MOVE_SLOWER, DevicePoseUI.NOT_ENOUGH_FEATURES,
            DevicePoseUI.NOT_ENOUGH_LIGHT, DevicePoseUI.LIMITED_STATUS,
            DevicePoseManager.UNSUPPORTED_DEVICE_TITLE, DevicePoseManager.UNSUPPORTED_DEVICE_BODY,
        })
        {
            foreach (var language in Mobrel.Scenes.Strings.AppStrings.Languages)
                Assert.NotEqual(key, rig.Engine.Strings.GetIn(language, key));
        }
    }

    [Fact]
    public void ASecondVisitToTheSceneStillHasItsStatusLine()
    {
        var rig = OpenThroughTheSwitch();
        string Line() => StatusMessage.Instance(rig.Engine)?.Text ?? "(no overlay)";
        rig.Play(
            """
            70 fault light on
            110 end
            """);
        Assert.Equal(rig.Engine.Strings.Get(DevicePoseUI.NOT_ENOUGH_LIGHT), Line());
        rig.Play("0 fault light off\n10 end");

        rig.Open(SceneNames.SwitchARBackend);
        Assert.True(rig.Host.StepUntil(() => rig.Engine.Scenes.ActiveScene.Name == SceneNames.GroundPlane, 30));
        rig.Play(
            """
            70 fault light on
            110 end
            """);
        Assert.Equal(rig.Engine.Strings.Get(DevicePoseUI.NOT_ENOUGH_LIGHT), Line());
        Assert.Equal(1f, StatusMessage.Instance(rig.Engine)!.Opacity);
    }
}

/// <summary>The ground-plane scene's gestures keep a process-wide touch count: its tests run one after another.</summary>
[CollectionDefinition(Name)]
public sealed class GroundPlaneStatics
{
    public const string Name = "Ground-plane scene (process-wide gestures)";
}
