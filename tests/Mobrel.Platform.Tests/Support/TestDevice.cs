using System.Numerics;
using Mobrel.Engine.Core;
using Mobrel.Engine.Logging;
using Mobrel.Engine.Rendering;
using Mobrel.Platform;
using Mobrel.Platform.Device;
using Mobrel.Platform.MarkerSdk;
using Mobrel.Platform.SessionFramework;

namespace Mobrel.Platform.Tests.Support;

/// <summary>Engines with the device stand-ins and the two kinds of AR scene, as the module's scenes set them up.</summary>
internal static class TestDevice
{
    public const float Dt = 1f / 60f;

    /// <summary>A fresh engine with the stand-ins attached; no content folder, so the pages are the drawn ones.</summary>
    public static (GameEngine Engine, DeviceWorld World, MemoryLogSink Log) Create(Action<DeviceSettings>? configure = null)
    {
        var engine = new GameEngine();
        var log = new MemoryLogSink();
        engine.Log.AddSink(log);
        var settings = new DeviceSettings
        {
            ContentFolder = Path.Combine(Path.GetTempPath(), "mobrel-platform-tests-no-content"),
            BuildRoom = false,
            KeyboardControl = true,
        };
        configure?.Invoke(settings);
        var world = DevicePlatform.Attach(engine, settings);
        return (engine, world, log);
    }

    /// <summary>A surface-placement scene: session, and a rig carrying the camera, raycaster and managers.</summary>
    public static SessionScene LoadSessionScene(GameEngine engine)
    {
        SessionScene? scene = null;
        engine.Scenes.Catalog.Register("Session Test", ctx =>
        {
            var sessionObj = ctx.Create("AR Session");
            var session = sessionObj.AddComponent<ArSession>();
            var rigObj = ctx.Create("Camera Rig");
            var camObj = engine.CreateObject("AR Camera", rigObj.Transform);
            camObj.Tag = "MainCamera";
            var camera = camObj.AddComponent<Camera>();
            var rig = rigObj.AddComponent<ArCameraRig>();
            rig.Camera = camera;
            var raycaster = rigObj.AddComponent<ArRaycaster>();
            var planes = rigObj.AddComponent<ArPlaneManager>();
            var images = rigObj.AddComponent<ArTrackedImageManager>();
            scene = new SessionScene(session, rig, camera, raycaster, planes, images);
        });
        engine.Scenes.LoadScene("Session Test");
        engine.Step(Dt);
        return scene!;
    }

    /// <summary>A ground-plane scene: the SDK's camera, a plane finder with content positioning, and an anchor.</summary>
    public static MarkerScene LoadMarkerScene(GameEngine engine)
    {
        MarkerScene? scene = null;
        engine.Scenes.Catalog.Register("Marker Test", ctx =>
        {
            var camObj = ctx.Create("AR Camera");
            camObj.Tag = "MainCamera";
            var sdk = camObj.AddComponent<MarkerArCamera>();
            var anchorObj = ctx.Create("Anchor Stage");
            var anchor = anchorObj.AddComponent<SurfaceAnchor>();
            var finderObj = ctx.Create("Plane Finder");
            var finder = finderObj.AddComponent<GroundPlaneFinder>();
            var positioning = finderObj.AddComponent<ContentPositioning>();
            positioning.AnchorStage = anchor;
            finder.ContentPositioning = positioning;
            scene = new MarkerScene(sdk, finder, positioning, anchor);
        });
        engine.Scenes.LoadScene("Marker Test");
        engine.Step(Dt);
        return scene!;
    }

    /// <summary>Runs frames until the device's initialising second is over.</summary>
    public static void PastInitialising(GameEngine engine) => engine.Run(70, Dt);

    /// <summary>The point where a ray from the device through the screen centre meets the floor.</summary>
    public static Vector3 FloorUnderCentre(Vector3 position, float yaw, float pitch)
    {
        var rig = new DeviceRig();
        rig.Set(position, yaw, pitch);
        var f = rig.Forward;
        float t = -position.Y / f.Y;
        return position + f * t;
    }
}

internal sealed record SessionScene(ArSession Session, ArCameraRig Rig, Camera Camera, ArRaycaster Raycaster, ArPlaneManager Planes, ArTrackedImageManager Images)
{
    public Vector2 ScreenCentre => new(Camera.Engine.Screen.Width / 2f, Camera.Engine.Screen.Height / 2f);
}

internal sealed record MarkerScene(MarkerArCamera Sdk, GroundPlaneFinder Finder, ContentPositioning Positioning, SurfaceAnchor Anchor);
