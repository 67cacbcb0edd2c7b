namespace Mobrel.Engine.Rendering;

/// <summary>What a camera draws before its content.</summary>
public enum CameraClear
{
    /// <summary>Fill with <see cref="Camera.BackgroundColor"/>.</summary>
    SolidColor,

    /// <summary>Draw the camera background supplied by the device (the simulated camera feed).</summary>
    DeviceBackground,

    /// <summary>Keep the colour of cameras drawn before, clear only depth.</summary>
    DepthOnly,

    /// <summary>Clear nothing.</summary>
    Nothing,
}
