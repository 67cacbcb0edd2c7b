using Mobrel.Engine.Core;
using Mobrel.Platform.MarkerSdk;

namespace Mobrel.Module.Placement.Ground;

/// <summary>
/// Turns each change of the device pose's status information into the status line ("Move slower", ...), shown
/// steadily by <see cref="StatusMessage"/>; an empty line hides it.
/// </summary>
public sealed class DevicePoseUI : Behaviour
{
    public const string MOVE_TO_SCAN = "ground.status.moveToScan";
    public const string RELOCALIZING = "ground.status.relocalizing";
    public const string MOVE_SLOWER = "ground.status.moveSlower";
    public const string NOT_ENOUGH_FEATURES = "ground.status.notEnoughFeatures";
    public const string NOT_ENOUGH_LIGHT = "ground.status.notEnoughLight";
    public const string LIMITED_STATUS = "ground.status.limited";

    private DevicePoseTracker? tracker;

    /// <summary>
    /// The string table key of the line for a status information, or null for no line. While relocalising, an
    /// anchor that is still tracked means the content is in view and nothing needs saying.
    /// </summary>
    public static string? LineKeyFor(StatusInfo info, bool anyAnchorTracked) => info switch
    {
        StatusInfo.INITIALIZING => MOVE_TO_SCAN,
        StatusInfo.RELOCALIZING => anyAnchorTracked ? null : RELOCALIZING,
        StatusInfo.EXCESSIVE_MOTION => MOVE_SLOWER,
        StatusInfo.INSUFFICIENT_FEATURES => NOT_ENOUGH_FEATURES,
        StatusInfo.INSUFFICIENT_LIGHT => NOT_ENOUGH_LIGHT,
        StatusInfo.UNKNOWN => LIMITED_STATUS,
        _ => null,
    };

    protected override void Start()
    {
        tracker = MarkerArCamera.Find(Engine)?.DevicePose;
        if (tracker is null) return;
        tracker.StatusChanged += OnTargetStatusChanged;
    }

    protected override void OnDestroy()
    {
        if (tracker is not null && !tracker.IsDestroyed) tracker.StatusChanged -= OnTargetStatusChanged;
    }

    private void OnTargetStatusChanged(TargetStatus status)
    {
        bool anchorTracked = status.StatusInfo == StatusInfo.RELOCALIZING && AnyAnchorTracked();
        var key = LineKeyFor(status.StatusInfo, anchorTracked);
        StatusMessage.Display(Engine, key is null ? "" : Engine.Strings.Get(key), false);
    }

    private bool AnyAnchorTracked()
    {
        foreach (var anchor in Engine.FindObjectsOfType<SurfaceAnchor>())
        {
            if (anchor.Status.Status == Status.TRACKED) return true;
        }
        return false;
    }
}
