using System.Numerics;
using Mobrel.Engine.Core;
using Mobrel.Engine.Rendering;
using Mobrel.Platform.Device;

namespace Mobrel.Platform.SessionFramework;

/// <summary>
/// The AR camera rig (the session's origin): its camera follows the device, and the planes and images it finds
/// are placed under <see cref="TrackablesParent"/>. Everything the session reports is in the rig's space, so a rig
/// at the world origin reports room coordinates. The raycaster, plane manager and tracked-image manager sit on
/// the same object.
/// </summary>
public sealed class ArCameraRig : Behaviour, IDeviceCamera
{
    private DeviceWorld? world;

    /// <summary>The AR camera; set in the scene, or the first camera below the rig.</summary>
    public Camera? Camera { get; set; }

    /// <summary>Parent of the trackables' objects; created below the rig when not set.</summary>
    public Transform? TrackablesParent { get; set; }

    Camera? IDeviceCamera.DeviceCamera => Alive(Camera) ? Camera : null;

    internal DeviceWorld World => world ??= DevicePlatform.Of(Engine);

    protected override void OnCreate()
    {
        world = DevicePlatform.Of(Engine);
        Camera ??= GetComponentInChildren<Camera>(includeInactive: true);
        // Like a phone's AR camera, it shows the camera feed (the room) behind the content.
        if (Camera is not null) Camera.Clear = CameraClear.DeviceBackground;
        if (TrackablesParent is null)
        {
            var t = Engine.CreateObject("Trackables", Transform);
            TrackablesParent = t.Transform;
        }
    }

    protected override void OnEnable() => World.Register(this);

    protected override void OnDisable() => World.Unregister(this);

    protected override void OnDestroy() => World.Unregister(this);

    protected override void Update() => World.Tick();

    void IDeviceCamera.ApplyDevicePose(Pose roomPose, float verticalFov)
    {
        if (!Alive(Camera)) return;
        var pose = ToWorld(roomPose);
        Camera.Transform.Position = pose.Position;
        Camera.Transform.Rotation = pose.Rotation;
        Camera.FieldOfView = verticalFov;
        Camera.NearClip = Math.Min(Camera.NearClip, 0.05f);
    }

    /// <summary>A room pose in world space, through the rig's transform.</summary>
    public Pose ToWorld(Pose roomPose) =>
        new(Transform.TransformPoint(roomPose.Position), Quaternion.Normalize(Transform.Rotation * roomPose.Rotation));

    /// <summary>A world point in room coordinates.</summary>
    public Vector3 ToRoom(Vector3 worldPoint) => Transform.InverseTransformPoint(worldPoint);

    public Vector3 DirectionToRoom(Vector3 worldDirection) => Vector3.Transform(worldDirection, Quaternion.Inverse(Transform.Rotation));
}
