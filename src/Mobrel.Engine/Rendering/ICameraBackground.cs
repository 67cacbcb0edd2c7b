namespace Mobrel.Engine.Rendering;

/// <summary>
/// Supplies what a camera with <see cref="CameraClear.DeviceBackground"/> shows behind its content: the device's
/// camera feed. The platform layer attaches one as an engine service; without it such cameras clear to their
/// background colour.
/// </summary>
public interface ICameraBackground
{
    /// <summary>The background of <paramref name="camera"/> for this frame, or null for its background colour.</summary>
    CameraBackground? GetBackground(Camera camera);
}
