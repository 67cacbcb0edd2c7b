using Mobrel.Engine.Core;
using Mobrel.Platform.Device;

namespace Mobrel.Platform.SessionFramework;

/// <summary>
/// The AR session: while one is enabled (and the AR services are installed) the planes and images of the room are
/// tracked. <see cref="Reset"/> starts tracking over: every plane and image is dropped and found anew.
/// </summary>
public sealed class ArSession : Behaviour
{
    private DeviceWorld? world;

    /// <summary>The session's state; follows the device every frame.</summary>
    public ArSessionState State { get; private set; } = ArSessionState.None;

    public NotTrackingReason NotTrackingReason { get; private set; } = NotTrackingReason.Initializing;

    /// <summary>Raised when <see cref="State"/> changes.</summary>
    public event Action<ArSessionState>? StateChanged;

    internal DeviceWorld World => world ??= DevicePlatform.Of(Engine);

    /// <summary>The first enabled session in the open or persistent scene, or null.</summary>
    public static ArSession? FindActive(GameEngine engine) => engine.FindObjectOfType<ArSession>();

    /// <summary>Whether a session runs on a device with AR services, so the trackers may work.</summary>
    internal static bool CanTrack(GameEngine engine, DeviceWorld world) =>
        world.Settings.ArServicesInstalled && FindActive(engine) is not null;

    /// <summary>Starts tracking over.</summary>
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
        var w = World;
        ArSessionState state;
        if (!w.Settings.ArServicesInstalled)
        {
            state = ArSessionState.Unsupported;
            NotTrackingReason = NotTrackingReason.Unsupported;
        }
        else
        {
            NotTrackingReason = w.Tracking.Quality switch
            {
                TrackingQuality.NotStarted or TrackingQuality.Initializing => NotTrackingReason.Initializing,
                TrackingQuality.Relocalizing => NotTrackingReason.Relocalizing,
                TrackingQuality.ExcessiveMotion => NotTrackingReason.ExcessiveMotion,
                TrackingQuality.InsufficientLight => NotTrackingReason.InsufficientLight,
                TrackingQuality.InsufficientFeatures => NotTrackingReason.InsufficientFeatures,
                _ => NotTrackingReason.None,
            };
            state = w.Tracking.Quality switch
            {
                TrackingQuality.NotStarted => ArSessionState.Ready,
                TrackingQuality.Initializing or TrackingQuality.Relocalizing => ArSessionState.SessionInitializing,
                _ => ArSessionState.SessionTracking,
            };
        }
        if (state == State) return;
        State = state;
        StateChanged?.Invoke(state);
    }
}
