namespace Mobrel.Platform.Device;

/// <summary>Faults that can be switched on by key or script.</summary>
public enum DeviceFault
{
    /// <summary>Tracking lost; ends when switched off or when the device pose is reset.</summary>
    Relocalizing,

    /// <summary>The device shakes; also happens by itself on fast moves.</summary>
    ExcessiveMotion,

    /// <summary>The room is too dark.</summary>
    InsufficientLight,

    /// <summary>Too few features; also happens by itself when facing a blank wall.</summary>
    InsufficientFeatures,

    /// <summary>The AR services package is absent.</summary>
    ArServicesAbsent,

    /// <summary>The device does not support the marker SDK's anchors.</summary>
    AnchorsUnsupported,
}
