namespace Mobrel.Platform.MarkerSdk;

/// <summary>Why a status is what it is. The upper-case names are the SDK's own, used in logs.</summary>
public enum StatusInfo
{
    NORMAL = 0,
    NOT_OBSERVED = 1,
    UNKNOWN = 2,
    INITIALIZING = 3,
    RELOCALIZING = 4,
    EXCESSIVE_MOTION = 5,
    INSUFFICIENT_FEATURES = 6,
    INSUFFICIENT_LIGHT = 7,
    RECOMMENDING_GUIDANCE = 8,
    WRONG_SCALE = 9,
}
