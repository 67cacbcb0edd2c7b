namespace Mobrel.Platform.SessionFramework;

/// <summary>How well a trackable is tracked.</summary>
public enum TrackingState
{
    None,

    /// <summary>Known, but its pose is uncertain (seen at a steep angle, from far, partly out of view, or the device is unsure).</summary>
    Limited,

    /// <summary>Fully tracked.</summary>
    Tracking,
}
