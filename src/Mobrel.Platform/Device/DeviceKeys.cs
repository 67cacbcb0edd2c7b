using Mobrel.Engine.Input;

namespace Mobrel.Platform.Device;

/// <summary>The keys of the simulated device (docs/simulator-keys.md lists them for people).</summary>
public static class DeviceKeys
{
    public const Key Forward = Key.W;
    public const Key Back = Key.S;
    public const Key Left = Key.A;
    public const Key Right = Key.D;
    public const Key Down = Key.Q;
    public const Key Up = Key.E;
    public const Key Paint = Key.P;
    public const Key ToggleHud = Key.H;
    public const Key Relocalizing = Key.F5;
    public const Key ExcessiveMotion = Key.F6;
    public const Key InsufficientLight = Key.F7;
    public const Key InsufficientFeatures = Key.F8;
    public const Key LimitImage = Key.F9;
    public const Key ArServices = Key.F10;
    public const Key Anchors = Key.F11;

    /// <summary>Walking speed in metres a second (three times that with Shift, fast enough to upset tracking).</summary>
    public const float WalkSpeed = 1f;

    /// <summary>Turning speed of the arrow keys in degrees a second.</summary>
    public const float TurnSpeed = 90f;

    /// <summary>Degrees of turn per pixel of a right-button mouse drag.</summary>
    public const float MouseTurn = 0.25f;
}
