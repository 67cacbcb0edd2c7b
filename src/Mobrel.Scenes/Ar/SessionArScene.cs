using Mobrel.Engine.Core;
using Mobrel.Engine.Rendering;
using Mobrel.Engine.Scenes;
using Mobrel.Platform.SessionFramework;

namespace Mobrel.Scenes.Ar;

/// <summary>
/// The AR session framework's side of a scene, set up as on the phone: an "AR Session" object, and a camera rig at
/// the origin (so the session reports room coordinates) with the raycaster, the plane manager and the tracked-image
/// manager over the colouring pages, whose child camera is the scene's main camera and shows the camera feed.
/// </summary>
public static class SessionArScene
{
    public const string SessionName = "AR Session";
    public const string RigName = "AR Camera Rig";
    public const string CameraName = "AR Camera";

    public static SessionArParts Build(SceneContext ctx)
    {
        var session = ctx.Create(SessionName).AddComponent<ArSession>();

        var rigObject = ctx.Create(RigName);
        var cameraObject = ctx.Create(CameraName, rigObject.Transform);
        cameraObject.Tag = "MainCamera";
        var camera = cameraObject.AddComponent<Camera>();
        var rig = rigObject.AddComponent<ArCameraRig>();
        rig.Camera = camera;
        var raycaster = rigObject.AddComponent<ArRaycaster>();
        var planes = rigObject.AddComponent<ArPlaneManager>();
        var images = rigObject.AddComponent<ArTrackedImageManager>();
        images.ReferenceLibrary = ColoringPageLibrary.For(ctx.Engine);
        return new SessionArParts(session, rig, camera, raycaster, planes, images);
    }
}

/// <summary>The session framework's objects of a scene, for the scene's own parts to wire to.</summary>
public sealed record SessionArParts(ArSession Session, ArCameraRig Rig, Camera Camera, ArRaycaster Raycaster, ArPlaneManager Planes, ArTrackedImageManager Images);
