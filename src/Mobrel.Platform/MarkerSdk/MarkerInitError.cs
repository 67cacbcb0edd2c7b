namespace Mobrel.Platform.MarkerSdk;

/// <summary>Error code of the SDK's initialisation event; <see cref="None"/> means it initialised.</summary>
public enum MarkerInitError
{
    None = 0,
    CameraUnavailable,
    DeviceNotSupported,
    InitializationFailure,
}
