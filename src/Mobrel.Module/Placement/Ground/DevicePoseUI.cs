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
    private readonly List<SurfaceAnchor> anchors = new();
    private StatusInfo? lastInfo;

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
        anchors.AddRange(Engine.FindObjectsOfType<SurfaceAnchor>(includeInactive: true));
        foreach (var anchor in anchors) anchor.StatusChanged += OnAnchorStatusChanged;
    }

    protected override void OnDestroy()
    {
        if (tracker is not null && !tracker.IsDestroyed) tracker.StatusChanged -= OnTargetStatusChanged;
        foreach (var anchor in anchors)
        {
            if (!anchor.IsDestroyed) anchor.StatusChanged -= OnAnchorStatusChanged;
        }
    }

    private void OnTargetStatusChanged(TargetStatus status)
    {
        lastInfo = status.StatusInfo;
        ShowLine();
    }

    // While relocalising, the line depends on the anchors too, and they learn of the device's trouble after it: an
    // anchor that stops being tracked a moment later must still bring up the line.
    private void OnAnchorStatusChanged(TargetStatus _)
    {
        if (lastInfo == StatusInfo.RELOCALIZING) ShowLine();
    }

    private void ShowLine()
    {
        if (lastInfo is not { } info) return;
        bool anchorTracked = info == StatusInfo.RELOCALIZING && AnyAnchorTracked();
        var key = LineKeyFor(info, anchorTracked);
        StatusMessage.Display(Engine, key is null ? "" : Engine.Strings.Get(key), false);
    }

    private bool AnyAnchorTracked()
    {
        foreach (var anchor in anchors)
        {
            if (!anchor.IsDestroyed && anchor.Status.Status == Status.TRACKED) return true;
        }
        return false;
    }
}
