using System.Numerics;
using Mobrel.Engine.Mathematics;

namespace Mobrel.Platform.Device;

/// <summary>
/// The phone camera's view for the trackers: the same projection as an engine camera at the device pose (looking
/// along +Z, −X on the right), so what the trackers "see" is what the screen shows.
/// </summary>
public readonly struct DeviceView
{
    public DeviceView(Pose pose, float verticalFov, float aspect)
    {
        Pose = pose;
        VerticalFov = verticalFov;
        Aspect = aspect <= 0 ? 1f : aspect;
    }

    public Pose Pose { get; }

    public float VerticalFov { get; }

    /// <summary>Width over height of the screen.</summary>
    public float Aspect { get; }

    /// <summary>Direction (normalised) through a viewport point (0..1 across, origin bottom left).</summary>
    public Vector3 Direction(float vx, float vy)
    {
        float tan = MathF.Tan(VerticalFov * 0.5f * MathUtil.Deg2Rad);
        var local = new Vector3(-(vx * 2f - 1f) * tan * Aspect, (vy * 2f - 1f) * tan, 1f);
        return Vector3.Normalize(Vector3.Transform(local, Pose.Rotation));
    }

    /// <summary>Viewport point of a world point; z is the depth along the view (negative behind the camera).</summary>
    public Vector3 ToViewport(Vector3 world)
    {
        var c = Vector3.Transform(world - Pose.Position, Quaternion.Inverse(Pose.Rotation));
        float tan = MathF.Tan(VerticalFov * 0.5f * MathUtil.Deg2Rad);
        float z = MathF.Abs(c.Z) < 1e-6f ? 1e-6f : c.Z;
        float nx = -c.X / z / (tan * Aspect);
        float ny = c.Y / z / tan;
        return new Vector3((nx + 1f) * 0.5f, (ny + 1f) * 0.5f, c.Z);
    }

    /// <summary>In front of the camera and inside the picture.</summary>
    public bool InView(Vector3 world)
    {
        var v = ToViewport(world);
        return v.Z > 0.02f && v.X is >= 0f and <= 1f && v.Y is >= 0f and <= 1f;
    }
}
