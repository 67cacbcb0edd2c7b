namespace Mobrel.Platform.MarkerSdk;

/// <summary>Tracking status of the device pose or of an anchor. The upper-case names are the SDK's own, used in logs.</summary>
public enum Status
{
    NO_POSE = 0,
    LIMITED = 1,
    TRACKED = 3,
    EXTENDED_TRACKED = 4,
}
