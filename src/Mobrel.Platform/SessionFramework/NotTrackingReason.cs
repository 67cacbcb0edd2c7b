namespace Mobrel.Platform.SessionFramework;

/// <summary>Why the session does not track normally.</summary>
public enum NotTrackingReason
{
    None,
    Initializing,
    Relocalizing,
    ExcessiveMotion,
    InsufficientLight,
    InsufficientFeatures,
    Unsupported,
}
