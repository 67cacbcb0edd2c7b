using System.Numerics;
using Microsoft.Extensions.Time.Testing;
using Mobrel.Engine.Core;
using Mobrel.Engine.Input;
using Mobrel.Engine.Physics;
using Mobrel.Engine.Rendering;
using Mobrel.Engine.UI;
using Mobrel.Module.Content;
using Mobrel.Module.Placement.Ground;
using Mobrel.Platform;
using Mobrel.Platform.Device;
using Mobrel.Platform.MarkerSdk;
using Mobrel.TestSupport.Headless;

namespace Mobrel.Module.Tests.Placement.Ground;

/// <summary>
/// A headless ground-plane scene wired as the app's is: the marker SDK (camera, anchor stage, plane finder with
/// content positioning), the content controller's object under the stage with a placeholder, the placement on the
/// finder's object, the gestures, the guidance and a status overlay resource, on a fake clock. Models are handed to
/// the placement directly, as the content controller does on arrival.
/// </summary>
internal sealed class GroundRig
{
    public const float Dt = 1f / 60f;
    public static readonly Vector3 StartPosition = new(0f, 1.4f, -1.6f);
    public const float FloorPitch = 40f;
    public const string UnreachableStore = "http://127.0.0.1:9/content/";

    public readonly FakeTimeProvider Clock = new();
    public readonly HeadlessHost Host;
    public readonly DeviceWorld World;

    public MarkerArCamera Sdk = null!;
    public SurfaceAnchor Anchor = null!;
    public GroundPlaneFinder Finder = null!;
    public ContentPositioning Positioning = null!;
    public ContentController Controller = null!;
    public SceneObject Content = null!, Placeholder = null!, Shadow = null!, MoveIndicator = null!, TurnIndicator = null!;
    public ProductPlacement Placement = null!;
    public TouchHandler Touch = null!;
    public DevicePoseManager Pose = null!;
    public GroundPlaneUI Ui = null!;
    public Text Instructions = null!;
    public CanvasGroup Reticle = null!;
    public MessageBox Box = null!;
    public int PoseResets;

    /// <param name="guidanceFirst">Create the guidance before the placement, so its after-update step runs first.</param>
    /// <param name="statusOverlay">Register the "StatusMessage" resource.</param>
    public GroundRig(Action<DeviceSettings>? configure = null, bool guidanceFirst = false, bool statusOverlay = true, string scene = "Ground Test")
    {
        Host = new HeadlessHost(new EngineOptions { Clock = Clock });
        var settings = new DeviceSettings
        {
            BuildRoom = false,
            KeyboardControl = false,
            InitialisingSeconds = 0.1f,
            ContentFolder = Path.Combine(Path.GetTempPath(), "mobrel-ground-tests-no-content"),
            StartPitch = FloorPitch,
        };
        configure?.Invoke(settings);
        World = DevicePlatform.Attach(Host.Engine, settings);
        // Nothing listens there: a download is asked for and fails, which is all these tests need of it.
        Host.Engine.SetService(new Mobrel.Module.Bridge.DeploymentSettings { ContentStoreUrl = UnreachableStore });
        if (statusOverlay) Host.Engine.Resources.RegisterLazy(StatusMessage.ResourcePath, () => OverlayTemplate(Host.Engine));
        RegisterMaterials(Host.Engine);
        Host.Engine.Scenes.Catalog.Register(scene, ctx => Build(ctx, guidanceFirst));
        Host.Engine.Scenes.LoadScene(scene);
        Host.Step();
    }

    public GameEngine Engine => Host.Engine;

    public ScriptedInput Input => Host.Input;

    public IReadOnlyList<string> Log => Host.LogSink.Messages;

    public Vector2 Centre => new(Engine.Screen.Width / 2f, Engine.Screen.Height / 2f);

    /// <summary>Runs frames until tracking is past its initialising spell and the floor is under the centre.</summary>
    public GroundRig Settle(int frames = 20)
    {
        Host.Step(frames);
        return this;
    }

    /// <summary>Points the phone up at the wall: no floor under the centre.</summary>
    public void LookAtWall() => World.Rig.Set(StartPosition, 0f, -10f);

    public void LookAtFloor(float yaw = 0f) => World.Rig.Set(StartPosition, yaw, FloorPitch);

    /// <summary>A model as a bundle brings it: a root with a body (with a collider) and a language plane, inactive.</summary>
    public static SceneObject MakeModel(GameEngine engine, Transform parent, Vector3? scale = null, string name = "TestModel")
    {
        var root = engine.CreateObject(name, parent);
        var body = engine.CreateObject("Body", root.Transform);
        var r = body.AddComponent<MeshRenderer>();
        r.Mesh = Primitives.Box();
        r.Materials = [new Material("body_red") { Color = new Color(0.9f, 0.2f, 0.2f) }, new Material("body_leaf") { Color = new Color(0.2f, 0.7f, 0.2f) }];
        body.AddComponent<BoxCollider>().Size = Vector3.One;
        body.Transform.LocalPosition = new Vector3(0, 0.1f, 0);
        body.Transform.LocalScale = new Vector3(0.2f, 0.2f, 0.2f);
        var plane = engine.CreateObject("LabelPlane", root.Transform);
        var pr = plane.AddComponent<MeshRenderer>();
        pr.Mesh = Primitives.Quad();
        pr.Materials = [new Material("label_en"), new Material("label_fr")];
        root.Transform.LocalScale = scale ?? Vector3.One;
        root.SetActive(false);
        return root;
    }

    /// <summary>Hands a fresh model to the placement as the content controller does: inactive, under the controller's object.</summary>
    public SceneObject HandOver(Vector3? scale = null)
    {
        var model = MakeModel(Engine, Content.Transform, scale);
        Placement.Loadcontent(model);
        return model;
    }

    /// <summary>A tap at the screen centre (down this frame, up the next), then a few frames.</summary>
    public void TapCentre(int after = 2)
    {
        Input.Tap(Centre);
        Host.Step(2 + after);
    }

    /// <summary>Hands over a model, lets it preview and taps it into place.</summary>
    public SceneObject Placed()
    {
        Settle();
        var model = HandOver();
        Host.Step(3);
        TapCentre();
        Assert.True(Placement.IsPlaced);
        return model;
    }

    public static Touch Down(int finger, Vector2 at) => new(finger, at, Vector2.Zero, TouchPhase.Began);

    public static Touch Still(int finger, Vector2 at) => new(finger, at, Vector2.Zero, TouchPhase.Stationary);

    public static Touch Move(int finger, Vector2 at, Vector2 delta) => new(finger, at, delta, TouchPhase.Moved);

    public static Touch Up(int finger, Vector2 at) => new(finger, at, Vector2.Zero, TouchPhase.Ended);

    private void Build(Engine.Scenes.SceneContext ctx, bool guidanceFirst)
    {
        var camera = ctx.Create("AR Camera");
        camera.Tag = "MainCamera";
        Sdk = camera.AddComponent<MarkerArCamera>();
        Anchor = ctx.Create("Ground Plane Stage").AddComponent<SurfaceAnchor>();
        Content = ctx.Create("ContentController", Anchor.Transform);
        Controller = Content.AddComponent<ContentController>();
        Placeholder = ctx.Create("Model", Content.Transform);
        Controller.anchorPlacement = Content;
        Controller.api = ctx.Create("API").AddComponent<API>();

        var canvas = UIFactory.Canvas(ctx, "Canvas");
        Instructions = UIFactory.Label(canvas.Transform, "Instructions", "");
        Reticle = UIFactory.Element(canvas.Transform, "Reticle").SceneObject.AddComponent<CanvasGroup>();
        var boxRoot = UIFactory.Element(canvas.Transform, "Box").SceneObject;
        Box = canvas.SceneObject.AddComponent<MessageBox>();
        Box.Root = boxRoot;
        Box.Title = UIFactory.Label(boxRoot.Transform, "Title", "");
        Box.Body = UIFactory.Label(boxRoot.Transform, "Body", "");
        boxRoot.SetActive(false);

        if (guidanceFirst) Guidance(ctx);
        var finderObject = ctx.Create("ProductPlacement");
        Finder = finderObject.AddComponent<GroundPlaneFinder>();
        Positioning = finderObject.AddComponent<ContentPositioning>();
        Positioning.AnchorStage = Anchor;
        Finder.ContentPositioning = Positioning;
        Placement = finderObject.AddComponent<ProductPlacement>();
        Touch = ctx.Create("TouchHandler").AddComponent<TouchHandler>();
        Shadow = ctx.Create("Shadow", Anchor.Transform);
        Shadow.AddComponent<MeshRenderer>().Mesh = Primitives.Quad();
        MoveIndicator = ctx.Create("Move", Anchor.Transform);
        TurnIndicator = ctx.Create("Turn", Anchor.Transform);
        if (!guidanceFirst) Guidance(ctx);

        Placement.contentControllerScript = Controller;
        Placement.Model = Placeholder;
        Placement.TouchhandlerScript = Touch;
        Placement.ChairShadow = Shadow;
        Placement.TranslationIndicator = MoveIndicator;
        Placement.RotationIndicator = TurnIndicator;
        Controller.productPlacement = Placement;
        Touch.AugmentationObject = Placeholder.Transform;
        Touch.EnablePinchScaling = true;

        Finder.AutomaticHitTest += Placement.OnAutomaticHitTest;
        Positioning.ContentPlaced += _ =>
        {
            Placement.OnContentPlaced();
            Touch.EnableRotation();
        };
        Placement.ReturnedToPreview += Touch.DisableRotation;
        Anchor.Found += Ui.OnAnchorFound;
        Anchor.Lost += Ui.OnAnchorLost;
        Pose.AnchorBehaviour = Anchor;
        Pose.UnsupportedDeviceBox = Box;
        Pose.DevicePoseReset += () => PoseResets++;
        Pose.DevicePoseReset += Placement.Reset;
    }

    private void Guidance(Engine.Scenes.SceneContext ctx)
    {
        var o = ctx.Create("Guidance");
        Pose = o.AddComponent<DevicePoseManager>();
        o.AddComponent<DevicePoseUI>();
        Ui = o.AddComponent<GroundPlaneUI>();
        Ui.Instructions = Instructions;
        Ui.ScreenReticle = Reticle;
    }

    /// <summary>What the app's "StatusMessage" resource is: a canvas with an opacity group, the component, and a label.</summary>
    public static SceneObject OverlayTemplate(GameEngine engine)
    {
        var root = engine.CreateTemplate("StatusMessage");
        root.UseTransform<RectTransform>();
        root.AddComponent<Canvas>();
        root.AddComponent<CanvasGroup>();
        root.AddComponent<StatusMessage>();
        var panel = engine.CreateTemplate("Panel", root.Transform);
        panel.UseTransform<RectTransform>();
        var label = engine.CreateTemplate("Message", panel.Transform);
        label.UseTransform<RectTransform>();
        label.AddComponent<Text>();
        return root;
    }

    private static void RegisterMaterials(GameEngine engine)
    {
        foreach (var name in new[] { "ChairBody", "ChairFrame", "ChairShadow", "ChairBodyTransparent", "ChairFrameTransparent", "ChairShadowTransparent" })
            engine.Resources.Register(name, new Material(name) { Transparent = name.Contains("Transparent") || name == "ChairShadow" });
    }
}
