using System.Numerics;
using Mobrel.Engine.Core;
using Mobrel.Engine.Rendering;
using Mobrel.Engine.Scenes;
using Mobrel.Engine.UI;
using Mobrel.Module.Placement.Surface;
using Mobrel.Platform;
using Mobrel.Platform.Device;
using Mobrel.Platform.Scenarios;
using Mobrel.Platform.SessionFramework;
using Mobrel.TestSupport.Headless;
using Mobrel.TestSupport.State;

namespace Mobrel.Module.Tests.Surface;

/// <summary>
/// A surface-placement scene wired as a scene editor would, on the device stand-ins (no room drawn, keyboard off):
/// the AR session under its keeper, the camera rig with the raycaster and the plane manager, tap to place with its
/// indicator and content parent, the button controls with the three tagged buttons on the right of the screen,
/// and a model (a box) waiting under the content parent.
/// </summary>
internal sealed class SurfaceRig
{
    public const float Dt = 1f / 60f;

    /// <summary>Looking down at the floor in front of the table from the phone's start point.</summary>
    public const string FloorPose = "0 1.4 -1.6 0 50";

    public readonly HeadlessHost Host = new();
    public ARTapToPlace Tap = null!;
    public ARButtonsControls Buttons = null!;
    public SceneObject Indicator = null!, SpawnObjects = null!, Model = null!, Rig = null!, Board = null!;
    public ArRaycaster Raycaster = null!;
    public ArPlaneManager Planes = null!;
    public Button RotateButton = null!, ZoomInButton = null!, ZoomOutButton = null!;

    public SurfaceRig(string scene = "ARSurface", bool withButtons = true, bool withModel = true, Action<DeviceSettings>? device = null,
        string? missingButton = null)
    {
        this.missingButton = missingButton;
        ModuleStateFixture.Reset();
        var settings = new DeviceSettings { BuildRoom = false, KeyboardControl = false };
        device?.Invoke(settings);
        World = DevicePlatform.Attach(Host.Engine, settings);
        Host.Open(scene, ctx => Build(ctx, withButtons, withModel));
    }

    private readonly string? missingButton;

    public DeviceWorld World { get; }

    public GameEngine Engine => Host.Engine;

    public IReadOnlyList<string> Log => Host.LogSink.Messages;

    public Vector2 Centre => new(Engine.Screen.Width / 2f, Engine.Screen.Height / 2f);

    private void Build(SceneContext ctx, bool withButtons, bool withModel)
    {
        var sessionObject = ctx.Create("AR Session");
        sessionObject.AddComponent<ARSessionManager>();
        sessionObject.AddComponent<ArSession>();
        Rig = ctx.Create("XR Origin");
        var cam = ctx.Create("AR Camera", Rig.Transform);
        cam.Tag = "MainCamera";
        var camera = cam.AddComponent<Camera>();
        Rig.AddComponent<ArCameraRig>().Camera = camera;
        Raycaster = Rig.AddComponent<ArRaycaster>();
        Planes = Rig.AddComponent<ArPlaneManager>();

        Indicator = ctx.Create("Placement Indicator");
        Indicator.SetActive(false);
        SpawnObjects = ctx.Create("spawnObjects");
        if (withModel)
        {
            Model = ctx.Create("model", SpawnObjects.Transform);
            Model.AddComponent<MeshRenderer>().Mesh = Primitives.Box();
            Model.SetActive(false);
        }
        if (withButtons)
        {
            var canvas = UIFactory.Canvas(ctx, "Controls");
            RotateButton = Round(canvas, "Rotate", ARButtonsControls.RotateTag, 1200);
            ZoomInButton = Round(canvas, "ZoomIn", ARButtonsControls.ZoomInTag, 950);
            ZoomOutButton = Round(canvas, "ZoomOut", ARButtonsControls.ZoomOutTag, 700);
        }
        Buttons = ctx.Create("ARButtonsControls").AddComponent<ARButtonsControls>();
        Tap = ctx.Create("ARTapToPlace").AddComponent<ARTapToPlace>();
        Tap.placementIndicator = Indicator;
        Tap.XROrigin = Rig;
        Tap.spawnObjects = SpawnObjects;
        Tap.arButtonContolsScript = Buttons;
        if (ctx.Scene.Name == "Frog Game")
        {
            // The frog game places its own board, set in the scene.
            Board = ctx.Create("Frog Board");
            Board.AddComponent<MeshRenderer>().Mesh = Primitives.Box();
            Board.AddComponent<ARObjectInteractions>().frogBoardLimits = true;
            Board.SetActive(false);
            Tap.objectToPlace = Board;
            Tap.placesSceneModel = true;
        }
    }

    // A 200 × 200 button at the right edge, its centre at reference height y.
    private Button Round(Canvas canvas, string name, string tag, float y)
    {
        var b = UIFactory.Button(canvas.Transform, name, "");
        if (tag != missingButton) b.SceneObject.Tag = tag;
        ((RectTransform)b.Transform).SetFixed(new Vector2(1, 0), new Vector2(200, 200), new Vector2(-130, y));
        return b;
    }

    /// <summary>The screen point (pixels, origin bottom left) of a button's centre.</summary>
    public Vector2 ScreenCentreOf(Button b)
    {
        var r = ((RectTransform)b.Transform).ScreenRect;
        return new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
    }

    public ScenarioPlayer Play(string script, Action<int>? afterFrame = null) => ScenarioRunner.Run(Engine, script, Dt, afterFrame);

    /// <summary>Looks at the floor until the session has found it.</summary>
    public SurfaceRig FindFloor()
    {
        Play($"""
            0   pose {FloorPose}
            150 end
            """);
        Assert.Contains(Planes.Planes, p => p.Classification == PlaneClassification.Floor);
        return this;
    }

    /// <summary>The first plane hit under a screen point right now, as tap to place would find it.</summary>
    public ArRaycastHit? HitAt(Vector2 screenPoint, TrackableKinds kinds = TrackableKinds.Planes)
    {
        var hits = new List<ArRaycastHit>();
        return Raycaster.Raycast(screenPoint, hits, kinds) ? hits[0] : null;
    }

    public int Count(string line) => Log.Count(l => l == line);
}
