namespace Mobrel.Platform.Device;

/// <summary>A component whose camera shows the device's view: the world poses it every frame.</summary>
internal interface IDeviceCamera
{
    /// <summary>Puts the camera at the device pose (room coordinates) with the phone camera's field of view.</summary>
    void ApplyDevicePose(Pose roomPose, float verticalFov);

    Engine.Rendering.Camera? DeviceCamera { get; }
}
