using Mobrel.Engine.Core;
using Mobrel.Engine.Rendering;
using Mobrel.Engine.Scenes;
using Mobrel.Module.Placement.Surface;
using Mobrel.Platform.SessionFramework;

namespace Mobrel.Scenes.Ar;

/// <summary>
/// The AR session framework's side of a scene, set up as on the phone: an "AR Session" object under the session
/// keeper (the first one survives scene loads and later copies remove themselves), and a camera rig at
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
        var sessionObject = ctx.Create(SessionName);
        // The keeper comes first: a copy removes its object before its session starts.
        var keeper = sessionObject.AddComponent<ARSessionManager>();
        var session = sessionObject.AddComponent<ArSession>();

        var rigObject = ctx.Create(RigName);
        var cameraObject = ctx.Create(CameraName, rigObject.Transform);
        cameraObject.Tag = Tags.MainCamera;
        var camera = cameraObject.AddComponent<Camera>();
        var rig = rigObject.AddComponent<ArCameraRig>();
        rig.Camera = camera;
        var raycaster = rigObject.AddComponent<ArRaycaster>();
        var planes = rigObject.AddComponent<ArPlaneManager>();
        var images = rigObject.AddComponent<ArTrackedImageManager>();
        images.ReferenceLibrary = ColouringPageLibrary.For(ctx.Engine);
        return new SessionArParts(session, keeper, rig, camera, raycaster, planes, images);
    }
}

/// <summary>The session framework's objects of a scene, for the scene's own parts to wire to.</summary>
/// <remarks><see cref="Session"/> and <see cref="Keeper"/> are this scene's copies: after a load in which an earlier
/// keeper survives they are gone, and <see cref="ARSessionManager.Of"/> names the session that serves.</remarks>
public sealed record SessionArParts(ArSession Session, ARSessionManager Keeper, ArCameraRig Rig, Camera Camera, ArRaycaster Raycaster, ArPlaneManager Planes, ArTrackedImageManager Images);
