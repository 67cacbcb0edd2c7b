namespace Mobrel.Platform.Device;

/// <summary>How well the simulated device knows where it is; both AR back ends translate this into their own terms.</summary>
public enum TrackingQuality
{
    /// <summary>No AR back end has started tracking yet.</summary>
    NotStarted,

    /// <summary>The first moments after tracking starts or is reset.</summary>
    Initializing,

    /// <summary>Tracking was lost; the device tries to recognise a place it has seen.</summary>
    Relocalizing,

    ExcessiveMotion,

    InsufficientLight,

    InsufficientFeatures,

    Normal,
}
