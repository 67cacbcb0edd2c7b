namespace Mobrel.Platform.MarkerSdk;

/// <summary>A status with its status information, as the SDK reports it for the device pose and for anchors.</summary>
public readonly record struct TargetStatus(Status Status, StatusInfo StatusInfo)
{
    /// <summary>What the device pose and unconfigured anchors report before anything is known.</summary>
    public static TargetStatus NotObserved => new(Status.NO_POSE, StatusInfo.NOT_OBSERVED);

    public override string ToString() => $"{Status}, {StatusInfo}";
}
