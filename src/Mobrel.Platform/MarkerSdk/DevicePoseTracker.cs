using Mobrel.Engine.Core;
using Mobrel.Platform.Device;

namespace Mobrel.Platform.MarkerSdk;

/// <summary>
/// The device pose of the marker AR SDK: its status and status information, and <see cref="StatusChanged"/> when
/// either changes. Before the SDK has initialised, with an initialisation error or with tracking switched off it
/// reports no pose. <see cref="Reset"/> restarts device tracking.
/// </summary>
public sealed class DevicePoseTracker : Behaviour
{
    private DeviceWorld? world;

    /// <summary>Device-pose tracking is switched on (in the SDK's configuration or at run time).</summary>
    public bool TrackingEnabled { get; set; } = true;

    /// <summary>The last status reported.</summary>
    public TargetStatus Status { get; private set; } = TargetStatus.NotObserved;

    /// <summary>Raised when the status or the status information changes.</summary>
    public event Action<TargetStatus>? StatusChanged;

    /// <summary>The device's pose in world space.</summary>
    public Pose Pose => World.Rig.Pose;

    internal DeviceWorld World => world ??= DevicePlatform.Of(Engine);

    /// <summary>Resets the device pose: tracking starts over from initialising and relocalising ends.</summary>
    public void Reset()
    {
        World.ResetTracking();
        Refresh();
    }

    protected override void OnCreate() => world = DevicePlatform.Of(Engine);

    protected override void Update()
    {
        World.Tick();
        Refresh();
    }

    private void Refresh()
    {
        var next = Compute();
        if (next == Status) return;
        Status = next;
        StatusChanged?.Invoke(next);
    }

    private TargetStatus Compute()
    {
        var sdk = GetComponent<MarkerArCamera>() ?? MarkerArCamera.Find(Engine);
        if (sdk is null || !sdk.IsInitialized || sdk.InitError != MarkerInitError.None || !TrackingEnabled) return TargetStatus.NotObserved;
        if (World.ForcedPoseStatus is { } forced && World.Tracking.Started) return forced;
        return World.Tracking.Quality switch
        {
            TrackingQuality.NotStarted => TargetStatus.NotObserved,
            TrackingQuality.Initializing => new(MarkerSdk.Status.LIMITED, StatusInfo.INITIALIZING),
            TrackingQuality.Relocalizing => new(MarkerSdk.Status.LIMITED, StatusInfo.RELOCALIZING),
            TrackingQuality.ExcessiveMotion => new(MarkerSdk.Status.LIMITED, StatusInfo.EXCESSIVE_MOTION),
            TrackingQuality.InsufficientLight => new(MarkerSdk.Status.LIMITED, StatusInfo.INSUFFICIENT_LIGHT),
            TrackingQuality.InsufficientFeatures => new(MarkerSdk.Status.LIMITED, StatusInfo.INSUFFICIENT_FEATURES),
            _ => new(MarkerSdk.Status.TRACKED, StatusInfo.NORMAL),
        };
    }

    /// <summary>Whether a status allows hit tests: a pose, and not initialising or relocalising.</summary>
    internal static bool AllowsHitTests(TargetStatus s) =>
        s.Status is MarkerSdk.Status.TRACKED or MarkerSdk.Status.EXTENDED_TRACKED ||
        (s.Status == MarkerSdk.Status.LIMITED && s.StatusInfo is not (StatusInfo.INITIALIZING or StatusInfo.RELOCALIZING));
}
