namespace Mobrel.Platform.SessionFramework;

/// <summary>The state of the AR session.</summary>
public enum ArSessionState
{
    None,

    /// <summary>The device lacks the platform's AR services.</summary>
    Unsupported,

    /// <summary>Ready, but no camera rig shows the device's view yet.</summary>
    Ready,

    /// <summary>Starting, or tracking lost and being regained.</summary>
    SessionInitializing,

    SessionTracking,
}
