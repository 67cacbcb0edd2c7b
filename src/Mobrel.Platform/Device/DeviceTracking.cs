using System.Numerics;
using Mobrel.Platform.World;

namespace Mobrel.Platform.Device;

/// <summary>
/// Decides each frame how well the device is tracked: initialising for a moment after a start or reset, then the
/// worst of the faults that apply (relocalising, shaking or fast moves, darkness, a blank view), else normal.
/// </summary>
public sealed class DeviceTracking
{
    /// <summary>Moves faster than this (metres a second) count as excessive motion.</summary>
    public const float MaxLinearSpeed = 1.6f;

    /// <summary>Turns faster than this (degrees a second) count as excessive motion.</summary>
    public const float MaxAngularSpeed = 160f;

    /// <summary>Share of the view on blank walls from which there are too few features.</summary>
    public const float BlankShareLimit = 0.75f;

    /// <summary>Seconds excessive motion lingers after the device has calmed down.</summary>
    public const float MotionHoldSeconds = 0.3f;

    private double startedAt;
    private double motionUntil = double.NegativeInfinity;

    public bool Started { get; private set; }

    public TrackingQuality Quality { get; private set; } = TrackingQuality.NotStarted;

    /// <summary>Bumped by every reset; the trackers forget what they had found when it changes.</summary>
    public int Generation { get; private set; }

    /// <summary>Share of the last view that showed blank wall (0..1).</summary>
    public float BlankShare { get; private set; }

    public void Start(double now)
    {
        if (Started) return;
        Started = true;
        startedAt = now;
    }

    public void Stop()
    {
        Started = false;
        Quality = TrackingQuality.NotStarted;
    }

    /// <summary>Starts over: initialising again, and every tracker's findings are dropped.</summary>
    public void Reset(double now)
    {
        Generation++;
        startedAt = now;
        motionUntil = double.NegativeInfinity;
        Started = true;
    }

    public void Update(double now, float initialisingSeconds, DeviceRig rig, IReadOnlySet<DeviceFault> faults, RoomLayout room, DeviceView view)
    {
        BlankShare = MeasureBlankShare(room, view);
        if (rig.LinearSpeed > MaxLinearSpeed || rig.AngularSpeed > MaxAngularSpeed || faults.Contains(DeviceFault.ExcessiveMotion))
            motionUntil = now + MotionHoldSeconds;
        if (!Started) Quality = TrackingQuality.NotStarted;
        else if (now - startedAt < initialisingSeconds) Quality = TrackingQuality.Initializing;
        else if (faults.Contains(DeviceFault.Relocalizing)) Quality = TrackingQuality.Relocalizing;
        else if (now < motionUntil) Quality = TrackingQuality.ExcessiveMotion;
        else if (faults.Contains(DeviceFault.InsufficientLight)) Quality = TrackingQuality.InsufficientLight;
        else if (faults.Contains(DeviceFault.InsufficientFeatures) || BlankShare >= BlankShareLimit) Quality = TrackingQuality.InsufficientFeatures;
        else Quality = TrackingQuality.Normal;
    }

    /// <summary>Whether the device has a usable pose (trackables can be updated and hit).</summary>
    public bool HasPose => Quality is not (TrackingQuality.NotStarted or TrackingQuality.Initializing or TrackingQuality.Relocalizing);

    private static float MeasureBlankShare(RoomLayout room, DeviceView view)
    {
        const int nx = 5, ny = 7;
        int blank = 0;
        for (int j = 0; j < ny; j++)
        {
            for (int i = 0; i < nx; i++)
            {
                var dir = view.Direction((i + 0.5f) / nx, (j + 0.5f) / ny);
                var hit = room.Raycast(view.Pose.Position, dir, 12f);
                if (hit is null || hit.Value.Solid.Kind == SurfaceKind.BlankWall) blank++;
            }
        }
        return blank / (float)(nx * ny);
    }
}
