using Mobrel.Platform.MarkerSdk;

namespace Mobrel.Module.Placement.Ground;

/// <summary>The two tests the ground-plane scene makes on a status pair of the marker AR SDK.</summary>
public static class TargetStatusExtension
{
    /// <summary>Tracked or extended-tracked, with nothing wrong.</summary>
    public static bool IsTrackedAndNormal(this TargetStatus status) =>
        status.Status is Status.TRACKED or Status.EXTENDED_TRACKED && status.StatusInfo == StatusInfo.NORMAL;

    /// <summary>
    /// <see cref="IsTrackedAndNormal"/>, or limited for no particular reason: good enough to show where content
    /// would go, not yet good enough to anchor it.
    /// </summary>
    public static bool IsTrackedOrLimited(this TargetStatus status) =>
        status.IsTrackedAndNormal() || (status.Status == Status.LIMITED && status.StatusInfo == StatusInfo.UNKNOWN);
}
