using Mobrel.Engine.Core;
using Mobrel.Platform.MarkerSdk;

namespace Mobrel.Module.Placement.Ground;

/// <summary>
/// Keeps the device pose's last status for the scene's guidance, checks once after the marker AR SDK has started
/// that the device can anchor content, and resets the device pose when it has been relocalising for
/// <see cref="RELOCALIZATION_TIMER"/> milliseconds without a break.
/// </summary>
/// <remarks>
/// The watchdog counts the engine's frame time, not the wall clock: a run of fixed frames (a scenario with
/// <c>--frames</c>, a test) that spends ten seconds relocalising resets the pose at the same frame every time, however
/// fast the frames are computed, and a stalled app never resets a pose the child had no time to recover. The
/// count ends at ten seconds and the reset follows in the next frame; any other status stops the count and
/// forgets it, so a pose that has recovered is never reset.
/// </remarks>
public sealed class DevicePoseManager : Behaviour
{
    public const int RELOCALIZATION_TIMER = 10000;

    /// <summary>String table key of the unsupported-device card's title.</summary>
    public const string UNSUPPORTED_DEVICE_TITLE = "ground.unsupportedTitle";

    /// <summary>String table key of the unsupported-device card's body.</summary>
    public const string UNSUPPORTED_DEVICE_BODY = "ground.unsupportedBody";

    /// <summary>
    /// What the card says to the child instead (keys of the string tables): that this phone cannot put things on
    /// the floor, and that the model can be seen in 3D. The words above speak of anchors, hit tests and a website,
    /// which tell a child of five nothing; they stay in the tables for a grown-up's help page.
    /// </summary>
    public const string CANNOT_ANCHOR_TITLE = "ground.cannotAnchorTitle", CANNOT_ANCHOR_BODY = "ground.cannotAnchorBody";

    /// <summary>The phone cannot anchor content: placing cannot work here, and the scene offers the 3D view.</summary>
    public bool CannotAnchor { get; private set; }

    /// <summary>The anchor that loses its content when the device pose is reset; may be absent.</summary>
    public SurfaceAnchor? AnchorBehaviour;

    /// <summary>The scene's message box for an unsupported device; the first one in the scene when not set.</summary>
    public MessageBox? UnsupportedDeviceBox;

    // Seconds of engine time spent relocalising without a break; counting only while watching.
    private bool watching;
    private float relocalisingSeconds;
    private bool mTimerFinished;
    private MarkerArCamera? sdk;
    private DevicePoseTracker? tracker;

    /// <summary>Raised after each reset of the device pose.</summary>
    public event Action? DevicePoseReset;

    /// <summary>The last status reported for the device pose.</summary>
    public TargetStatus TargetStatus { get; private set; } = TargetStatus.NotObserved;

    /// <summary>Whether the relocalisation watchdog is counting.</summary>
    public bool IsWatchdogRunning => watching;

    /// <summary>Restarts device tracking; the anchor, if any, lets its content go.</summary>
    public void ResetDevicePose()
    {
        Engine.Log.Info("ResetDevicePose() called.");
        if (AnchorBehaviour is not null && !AnchorBehaviour.IsDestroyed) AnchorBehaviour.Unconfigure();
        if (tracker is not null && !tracker.IsDestroyed) tracker.Reset();
    }

    protected override void Start()
    {
        sdk = MarkerArCamera.Find(Engine);
        if (sdk is null)
        {
            Engine.Log.Error("DevicePoseManager: the scene has no marker AR SDK; the device pose is not watched.");
            return;
        }
        tracker = sdk.DevicePose;
        sdk.Initialized += OnMarkerInitialized;
        tracker.StatusChanged += OnTargetStatusChanged;
        // A status reported before this start still counts.
        if (tracker.Status != TargetStatus) OnTargetStatusChanged(tracker.Status);
    }

    protected override void Update()
    {
        if (mTimerFinished)
        {
            mTimerFinished = false;
            ResetDevicePose();
            DevicePoseReset?.Invoke();
            return;
        }
        if (!watching) return;
        relocalisingSeconds += Engine.Time.UnscaledDeltaTime;
        if (relocalisingSeconds * 1000f < RELOCALIZATION_TIMER) return;
        watching = false;
        mTimerFinished = true;
    }

    protected override void OnDestroy()
    {
        if (sdk is not null) sdk.Initialized -= OnMarkerInitialized;
        if (tracker is not null && !tracker.IsDestroyed) tracker.StatusChanged -= OnTargetStatusChanged;
    }

    private void OnMarkerInitialized(MarkerInitError error)
    {
        // An initialisation error is the SDK's to report.
        if (error != MarkerInitError.None || sdk is null) return;
        Engine.Log.Info("DevicePoseManager: marker AR SDK initialisation received.");
        if (!sdk.AnchorsSupported || !sdk.HitTestsSupported)
        {
            CannotAnchor = true;
            Engine.Log.Info("DevicePoseManager: this device cannot anchor content; the 3D view is offered instead.");
            var box = UnsupportedDeviceBox is { IsDestroyed: false } b ? b : Engine.FindObjectOfType<MessageBox>(includeInactive: true);
            box?.Show(CANNOT_ANCHOR_TITLE, CANNOT_ANCHOR_BODY);
            return;
        }
        if (sdk.DeviceTrackingEnabled) Engine.Log.Info("DevicePoseManager: device tracking is active.");
        else Engine.Log.Error("DevicePoseManager: ground-plane placement needs device tracking; start it in the marker AR SDK's configuration or at run time.");
    }

    private void OnTargetStatusChanged(TargetStatus status)
    {
        Engine.Log.Info("DevicePoseManager.OnTargetStatusChanged(" + status.Status + ", " + status.StatusInfo + ")");
        TargetStatus = status;
        if (status.StatusInfo == StatusInfo.RELOCALIZING)
        {
            if (watching) return;
            watching = true;
            relocalisingSeconds = 0f;
        }
        else
        {
            watching = false;
            mTimerFinished = false;
        }
    }
}
