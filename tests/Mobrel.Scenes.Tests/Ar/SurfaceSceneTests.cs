using System.Numerics;
using Mobrel.Engine.Core;
using Mobrel.Engine.Rendering;
using Mobrel.Engine.UI;
using Mobrel.Module;
using Mobrel.Module.Bridge;
using Mobrel.Module.Content;
using Mobrel.Module.Placement.Ground;
using Mobrel.Module.Placement.Surface;
using Mobrel.Platform.SessionFramework;
using Mobrel.Scenes.Ar;
using Mobrel.Scenes.Entry;
using Mobrel.Scenes.Tests.VrMode;
using Mobrel.TestSupport.Content;
using Mobrel.TestSupport.State;

namespace Mobrel.Scenes.Tests.Ar;

[Collection(ModuleStatics.Name)]
public sealed class SurfaceSceneTests(VrModeStore store) : IClassFixture<VrModeStore>
{
    private const string FloorPose = "0 1.4 -1.6 0 50";

    private ArSceneRig Surface()
    {
        ModuleStateFixture.Reset();
        var rig = new ArSceneRig();
        rig.Engine.SetService(new DeploymentSettings { ContentStoreUrl = store.Host.ContentStoreUrl });
        return rig.Open(SceneNames.ARSurface);
    }

    private static void Until(ArSceneRig rig, Func<bool> condition) =>
        rig.Host.Until(condition);

    [Fact]
    public void TheHostsModelHoversOverTheIndicatorATapPutsItDownAndTheButtonsTurnAndZoomIt()
    {
        var rig = Surface();
        var e = rig.Engine;
        var tap = e.Find(HostObjects.ARTapToPlace)!.GetComponent<ARTapToPlace>()!;
        var spawnObjects = e.Find(SurfaceArScene.SpawnObjectsName)!;
        Assert.Same(spawnObjects, tap.spawnObjects);
        Assert.Same(spawnObjects.GetComponent<ContentController>(), tap.contentControllerScript);
        Assert.Same(e.Find(SessionArScene.RigName), tap.XROrigin);
        Assert.NotNull(tap.arOrigin);
        Assert.Same(ARSessionManager.Of(e)!.SceneObject, e.Find(SessionArScene.SessionName));
        foreach (var tag in new[] { ModuleTags.RotateButton, ModuleTags.ZoomInButton, ModuleTags.ZoomOutButton })
        {
            var button = e.FindWithTag(tag)!;
            Assert.NotNull(button.GetComponent<Button>());
            var icon = button.Transform.Find("Icon")!.SceneObject.GetComponent<Image>()!;
            Assert.NotNull(icon.Sprite);
            Assert.True(((RectTransform)button.Transform).ScreenRect.Width >= 90, "a big button");
            // Clear of the bottom strip kept for the animation controls.
            Assert.True(((RectTransform)button.Transform).ScreenRect.Y >= SurfaceArScene.BottomReserved / 2f);
        }
        Assert.DoesNotContain("Placing your model is still being made.", rig.Texts());

        e.Host.Post(HostObjects.ARTapToPlace, "SpawnModel", $$"""{"ARKey":"{{VrModeStore.Key}}","language":"fr"}""");
        Until(rig, () => tap.objectToPlace is not null);
        var model = tap.objectToPlace!;
        Assert.Equal(VrModeStore.Key, model.Name);
        Assert.Same(spawnObjects.Transform, model.Transform.Parent);
        Assert.Equal(["label_fr"], model.GetComponentsInChildren<MeshRenderer>(includeInactive: true).Single(r => r.Name == "LabelPlane").Materials.Select(m => m!.Name));
        var buttons = e.Find(SurfaceArScene.ButtonsName)!.GetComponent<ARButtonsControls>()!;
        Assert.Same(model, buttons.selectedObject);

        rig.Play($"""
            0   pose {FloorPose}
            150 end
            """);
        var indicator = e.Find(SurfacePlacement.IndicatorName)!;
        Assert.True(indicator.ActiveSelf);
        Assert.True(model.ActiveSelf);
        // The preview stands on the floor by its lowest point, where the tap will leave it.
        Assert.Equal(tap.placementPose.Position.Y + ARTapToPlace.PreviewLift, ModelMeasure.Lowest(model), 4);
        Assert.True(e.Find(SurfacePlacement.TapHintName)!.ActiveSelf);
        var group = e.Find("ModelButtons")!.GetComponent<CanvasGroup>()!;
        // Before it stands, the buttons are out of the finger's way: a tap there places.
        Assert.False(group.BlocksRaycasts);
        Assert.Equal(0f, group.Alpha);

        var rotate = ((RectTransform)e.FindWithTag(ModuleTags.RotateButton)!.Transform).ScreenRect;
        rig.Play($"""
            0  tap {rotate.X + rotate.Width / 2} {rotate.Y + rotate.Height / 2}
            30 end
            """);
        Assert.True(tap.hasPlacedObject);
        Assert.Equal(0, rig.Host.LogSink.Messages.Count(l => l == "Rotate clicked"));
        Assert.Equal(1f, group.Alpha);
        Assert.True(group.BlocksRaycasts);
        Assert.False(indicator.ActiveSelf);
        Assert.Null(e.Find(SurfacePlacement.TapHintName));
        var shadow = e.Find(SurfaceArScene.ShadowName)!;
        Assert.True(shadow.GetComponent<MeshRenderer>()!.Enabled);
        Assert.Equal(model.Transform.Position.X, shadow.Transform.Position.X, 4);
        Assert.Equal(model.Transform.Position.Z, shadow.Transform.Position.Z, 4);
        // It stands on the floor, its shadow just under it.
        Assert.Equal(tap.placementPose.Position.Y, ModelMeasure.Lowest(model), 4);
        Assert.InRange(ModelMeasure.Lowest(model) - shadow.Transform.Position.Y, -0.02f, 0.001f);

        float yaw = model.Transform.EulerAngles.Y;
        rig.Play("""
            0   press RotateButton
            90  press ZoomInButton
            130 end
            """);
        Assert.Equal(1, rig.Host.LogSink.Messages.Count(l => l == "Rotate clicked"));
        Assert.Equal(MathF.Round(Engine.Mathematics.MathUtil.Wrap360(yaw - 90)), MathF.Round(model.Transform.EulerAngles.Y));
        Assert.Equal(1.25f, model.Transform.LocalScale.X, 4);
        Assert.True(tap.hasPlacedObject);
    }

    // The puzzle's "See it in AR" leaves its key for the AR scene; the scene shows that item without any host
    // message, in the language the child has, and the key is used once.
    [Fact]
    public void OpenedFromThePuzzleTheSceneShowsThePuzzlesItem()
    {
        ModuleStateFixture.Reset();
        var rig = new ArSceneRig();
        rig.Engine.SetService(new DeploymentSettings { ContentStoreUrl = store.Host.ContentStoreUrl });
        Mobrel.Scenes.Strings.AppStrings.Install(rig.Engine);
        rig.Engine.Strings.SetLanguage("fr");
        ProductPlacement.LeaveForNextScene(rig.Engine, VrModeStore.Key);
        rig.Open(SceneNames.ARSurface);
        var tap = rig.Engine.Find(HostObjects.ARTapToPlace)!.GetComponent<ARTapToPlace>()!;

        Until(rig, () => tap.objectToPlace is not null);
        Assert.Equal(VrModeStore.Key, tap.objectToPlace!.Name);
        Assert.Null(ProductPlacement.TakeFetchedKey(rig.Engine));
        Assert.Equal(["label_fr"], tap.objectToPlace.GetComponentsInChildren<MeshRenderer>(includeInactive: true).Single(r => r.Name == "LabelPlane").Materials.Select(m => m!.Name));
    }

    // One hint at a time: "find the floor" goes once the floor is found, even with nothing to place; the tap hint
    // comes with the model over the floor, and the scanning card that asked for the floor goes with it.
    [Fact]
    public void TheTopHintFollowsWhatTheChildNeedsAndTheScanningCardGoesOnceTheFloorIsFound()
    {
        var rig = Surface();
        var e = rig.Engine;
        bool Shown(string name) => e.Find(name) is { ActiveInHierarchy: true };
        Assert.True(Shown(SurfacePlacement.FindHintName));

        rig.Play($"""
            0   pose {FloorPose}
            120 end
            """);
        // Nothing to place yet: the floor is found, and the hint says so.
        Assert.False(Shown(SurfacePlacement.FindHintName));
        Assert.True(Shown(SurfacePlacement.FoundHintName));
        Assert.False(Shown(SurfacePlacement.TapHintName));

        var tap = e.Find(HostObjects.ARTapToPlace)!.GetComponent<ARTapToPlace>()!;
        e.Host.Post(HostObjects.ARTapToPlace, "SpawnModel", $$"""{"ARKey":"{{VrModeStore.Key}}","language":"en"}""");
        Until(rig, () => tap.objectToPlace is not null);
        rig.Host.Step(10);
        // Well within the scanning card's four seconds: the floor is there, so the card has gone and the tap hint shows.
        Assert.True(Shown(SurfacePlacement.TapHintName));
        Assert.False(Shown(SurfacePlacement.FoundHintName));
        Assert.False(Shown("ScanHint"));
        Assert.False(Shown("ScanPanel"));
    }

    // A model arrives (its scanning card comes up for a while), then the next one cannot be had: the failure card
    // and its Try again show, and no scanning card lies over them.
    [Fact]
    public void AFailedLoadShowsTryAgainWithNoScanningCardOverIt()
    {
        var rig = Surface();
        var e = rig.Engine;
        var tap = e.Find(HostObjects.ARTapToPlace)!.GetComponent<ARTapToPlace>()!;
        e.Host.Post(HostObjects.ARTapToPlace, "SpawnModel", $$"""{"ARKey":"{{VrModeStore.Key}}","language":"en"}""");
        Until(rig, () => tap.objectToPlace is not null);
        rig.Host.Step(2);
        Assert.True(e.Find("ScanHint")!.ActiveSelf);

        e.Host.Post(HostObjects.ARTapToPlace, "SpawnModel", """{"ARKey":"nosuchmodel","language":"en"}""");
        Until(rig, () => e.Find("LoadFailed") is { ActiveInHierarchy: true });
        rig.Host.Step(2);
        Assert.Null(e.Find("ScanHint"));
        Assert.Null(e.Find("ScanPanel"));
        var retry = ((RectTransform)e.Find("TryAgain")!.Transform).ScreenRect;
        var top = UIRaycaster.RaycastTop(e, retry.Center)?.Transform;
        var tryAgain = e.Find("TryAgain")!.Transform;
        Assert.True(top is not null && (top == tryAgain || top.IsChildOf(tryAgain)), $"{top?.Name} is on top of Try again");
    }

    // With the floor found, a load that fails leaves only its card: no "floor found" line above it that promises
    // something to place.
    [Fact]
    public void WhileTheFailureCardShowsNoHintStaysAtTheTop()
    {
        var rig = Surface();
        var e = rig.Engine;
        bool Shown(string name) => e.Find(name) is { ActiveInHierarchy: true };
        rig.Play($"""
            0   pose {FloorPose}
            120 end
            """);
        Assert.True(Shown(SurfacePlacement.FoundHintName));

        e.Host.Post(HostObjects.ARTapToPlace, "SpawnModel", """{"ARKey":"nosuchmodel","language":"en"}""");
        Until(rig, () => Shown("LoadFailed"));
        rig.Host.Step(2);
        Assert.False(Shown(SurfacePlacement.FoundHintName));
        Assert.False(Shown(SurfacePlacement.FindHintName));
        Assert.False(Shown(SurfacePlacement.TapHintName));

        // A model that does come brings the tap hint back.
        var tap = e.Find(HostObjects.ARTapToPlace)!.GetComponent<ARTapToPlace>()!;
        e.Host.Post(HostObjects.ARTapToPlace, "SpawnModel", $$"""{"ARKey":"{{VrModeStore.Key}}","language":"en"}""");
        Until(rig, () => tap.objectToPlace is not null);
        rig.Host.Step(10);
        Assert.False(Shown("LoadFailed"));
        Assert.True(Shown(SurfacePlacement.TapHintName));
    }

    [Fact]
    public void ASecondItemFromTheHostReplacesThePlacedModelAndIsPlacedAnewWithTheTapHintBack()
    {
        var rig = Surface();
        var e = rig.Engine;
        var tap = e.Find(HostObjects.ARTapToPlace)!.GetComponent<ARTapToPlace>()!;
        var message = $$"""{"ARKey":"{{VrModeStore.Key}}","language":"en"}""";
        e.Host.Post(HostObjects.ARTapToPlace, "SpawnModel", message);
        Until(rig, () => tap.objectToPlace is not null);
        rig.Play($"""
            0   pose {FloorPose}
            150 tap centre
            160 end
            """);
        var first = tap.objectToPlace!;
        Assert.True(tap.hasPlacedObject);
        Assert.Null(e.Find(SurfacePlacement.TapHintName));

        e.Host.Post(HostObjects.ARTapToPlace, "SpawnModel", message);
        Until(rig, () => tap.objectToPlace is { IsDestroyed: false } m && m != first);
        rig.Host.Step(2);

        Assert.True(first.IsDestroyed);
        Assert.False(tap.hasPlacedObject);
        Assert.True(tap.objectToPlace!.ActiveSelf);
        Assert.True(e.Find(SurfacePlacement.IndicatorName)!.ActiveSelf);
        Assert.True(e.Find(SurfacePlacement.TapHintName)!.ActiveSelf);
        // The buttons step out of the way again until the new model stands.
        Assert.False(e.Find("ModelButtons")!.GetComponent<CanvasGroup>()!.BlocksRaycasts);
        rig.Play("""
            0  tap centre
            30 end
            """);
        Assert.True(tap.hasPlacedObject);
        Assert.True(e.Find("ModelButtons")!.GetComponent<CanvasGroup>()!.BlocksRaycasts);
    }

    // From one phone pose, the frame before the tap and the frames after it show the model at the same place on the
    // screen and the same size, and the camera that draws the room is unchanged: nothing jumps at the tap. (The
    // model rose 5 cm towards the camera at the tap, and the room seemed to shift and shrink behind it.)
    [Theory]
    [InlineData(SceneNames.ARSurface)]
    [InlineData(SceneNames.FrogGame)]
    public void NothingJumpsAtTheMomentOfPlacing(string scene)
    {
        var rig = scene == SceneNames.FrogGame ? Frog() : Surface();
        var e = rig.Engine;
        var tap = e.Find(HostObjects.ARTapToPlace)!.GetComponent<ARTapToPlace>()!;
        if (scene == SceneNames.ARSurface)
        {
            e.Host.Post(HostObjects.ARTapToPlace, "SpawnModel", $$"""{"ARKey":"{{VrModeStore.Key}}","language":"en"}""");
            Until(rig, () => tap.objectToPlace is not null);
        }
        rig.Play($"""
            0   pose {FloorPose}
            150 end
            """);
        var camera = e.FindMainCamera<Camera>()!;
        var model = tap.objectToPlace!;
        var (viewBefore, fovBefore) = (camera.WorldToCameraMatrix, camera.FieldOfView);
        var before = ScreenBox(camera, model);

        rig.Play("""
            0  tap centre
            20 end
            """);
        Assert.True(tap.hasPlacedObject);
        var after = ScreenBox(camera, model);
        Assert.Equal(viewBefore, camera.WorldToCameraMatrix);
        Assert.Equal(fovBefore, camera.FieldOfView);
        Assert.True(Vector2.Distance(before.Min, after.Min) < 1f && Vector2.Distance(before.Max, after.Max) < 1f, $"the model went from {before} to {after} on the screen");
    }

    private ArSceneRig Frog()
    {
        ModuleStateFixture.Reset();
        return new ArSceneRig().Open(SceneNames.FrogGame);
    }

    // The screen box of what shows of a model, its name plate aside (that turns with the camera).
    private static (Vector2 Min, Vector2 Max) ScreenBox(Camera camera, SceneObject model)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var r in model.GetComponentsInChildren<MeshRenderer>().Where(r => !NamePlate.IsPlateOrStand(r.SceneObject)))
        {
            var b = r.Bounds;
            for (int c = 0; c < 8; c++)
            {
                var corner = new Vector3((c & 1) == 0 ? b.Min.X : b.Max.X, (c & 2) == 0 ? b.Min.Y : b.Max.Y, (c & 4) == 0 ? b.Min.Z : b.Max.Z);
                var p = camera.WorldToScreenPoint(corner);
                min = Vector2.Min(min, new Vector2(p.X, p.Y));
                max = Vector2.Max(max, new Vector2(p.X, p.Y));
            }
        }
        return (min, max);
    }

    [Fact]
    public void TheFrogGamePlacesItsOwnPondBoardWithTheFrogOnTheFirstRowByATap()
    {
        ModuleStateFixture.Reset();
        var rig = new ArSceneRig().Open(SceneNames.FrogGame);
        var e = rig.Engine;
        var tap = e.Find(HostObjects.ARTapToPlace)!.GetComponent<ARTapToPlace>()!;
        var board = e.Find(FrogGameScene.BoardName);
        Assert.Null(board); // hidden until the floor is found
        Assert.True(ContentController.onContentLoaded);

        rig.Play($"""
            0   pose {FloorPose}
            150 tap centre
            155 end
            """);

        board = e.Find(FrogGameScene.BoardName)!;
        Assert.Same(board, tap.objectToPlace);
        Assert.True(tap.hasPlacedObject);
        Assert.NotNull(board.GetComponent<ARObjectInteractions>());
        Assert.InRange(board.Transform.LocalScale.X, ARObjectInteractions.FrogMinScale, ARObjectInteractions.FrogMaxScale);
        Assert.Equal(tap.placementPose.Position.Y, ModelMeasure.Lowest(board), 4);
        Assert.False(e.Find(SurfacePlacement.TapHintName)?.ActiveSelf ?? false);
        // Without the sample content the plain board stands in: six rows, 0.15 apart along the board.
        var rows = Enumerable.Range(0, FrogBoardResources.RowCount).Select(i => board.GetComponentsInChildren<Transform>().Single(t => t.Name == FrogBoardResources.RowName(i))).ToList();
        float spacing = Vector3.Distance(rows[0].Position, rows[1].Position);
        Assert.Equal(FrogBoardResources.RowSpacing * FrogGameScene.ShownSize, spacing, 3);
        // The pond is centred on the tapped spot.
        var middle = (rows[0].Position + rows[^1].Position) / 2;
        Assert.Equal(tap.placementPose.Position.X, middle.X, 3);
        Assert.Equal(tap.placementPose.Position.Z, middle.Z, 3);
    }

    [Fact]
    public void TheSpawningDemoHasItsTaggedObjectsAndTheButtonChangesTheToyInPlace()
    {
        ModuleStateFixture.Reset();
        var rig = new ArSceneRig().Open(SpawnableDemoScene.Name);
        var e = rig.Engine;
        Assert.NotNull(e.FindWithTag(ModuleTags.Plane));
        Assert.Equal(2, e.FindAllWithTag(ModuleTags.Spawnable).Count);
        var toy = e.FindWithTag(ModuleTags.Player)!;
        var at = toy.Transform.Position;
        Assert.Equal("Robot", toy.Name);

        rig.Play($"""
            0  press {SpawnableDemoScene.ChangeButtonName}
            5  press {SpawnableDemoScene.ChangeButtonName}
            10 end
            """);

        Assert.Equal(2, rig.Host.LogSink.Messages.Count(l => l == "prefab Instantitd"));
        var now = Assert.Single(e.FindAllWithTag(ModuleTags.Player));
        Assert.Equal("Car", now.Name);
        Assert.Equal(at, now.Transform.Position);
        Assert.Equal(0f, e.Find(SpawnableDemoScene.ManagerName)!.GetComponent<SpawnableManager>()!.objectCount);

        rig.Play($"""
            0   pose {FloorPose}
            120 tap 150 250
            125 end
            """);
        Assert.Equal(1f, e.Find(SpawnableDemoScene.ManagerName)!.GetComponent<SpawnableManager>()!.objectCount);
        Assert.NotNull(e.Find("Tree"));
    }

    [Fact]
    public void EverySessionSceneSharesTheFirstSessionObjectAcrossLoads()
    {
        ModuleStateFixture.Reset();
        var rig = new ArSceneRig().Open(SceneNames.ARSurface);
        var e = rig.Engine;
        var first = e.Find(SessionArScene.SessionName)!;
        foreach (var scene in new[] { SceneNames.FrogGame, SceneNames.ARDrawing, SceneNames.ARSurface, SpawnableDemoScene.Name })
        {
            rig.Open(scene);
            Assert.Single(e.FindObjectsOfType<ArSession>(includeInactive: true));
            Assert.Same(first, e.FindObjectsOfType<ArSession>()[0].SceneObject);
            Assert.True(rig.World.IsArActive);
        }
    }
}
