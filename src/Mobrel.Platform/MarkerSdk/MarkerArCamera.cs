using System.Numerics;
using Mobrel.Engine.Core;
using Mobrel.Engine.Physics;
using Mobrel.Engine.Rendering;
using Mobrel.Platform.Device;

namespace Mobrel.Platform.MarkerSdk;

/// <summary>
/// The marker AR SDK's main object, on its camera: it initialises on its first frame (raising
/// <see cref="Initialized"/> with an error code), poses its camera at the device every frame, and tells what the
/// device supports and whether it runs in emulation. The device pose (<see cref="DevicePose"/>) sits on the same
/// object. In emulation it also provides the emulator's ground object, "Emulator Ground Plane", a flat collider
/// on the floor.
/// </summary>
public sealed class MarkerArCamera : Behaviour, IDeviceCamera
{
    /// <summary>Name of the ground object the SDK provides in emulation.</summary>
    public const string EmulatorGroundPlaneName = "Emulator Ground Plane";

    private DeviceWorld? world;
    private Action<MarkerInitError>? initialized;
    private SceneObject? emulatorGround;

    /// <summary>The SDK's camera (the camera on this object, added when missing).</summary>
    public Camera Camera { get; private set; } = null!;

    /// <summary>The device pose tracker of this SDK.</summary>
    public DevicePoseTracker DevicePose { get; private set; } = null!;

    public bool IsInitialized { get; private set; }

    /// <summary>The error code of the initialisation (none until it has run).</summary>
    public MarkerInitError InitError { get; private set; }

    /// <summary>Whether the SDK runs in emulation inside the editor (a device setting).</summary>
    public bool IsEmulation => World.Settings.Emulation;

    /// <summary>Whether the device supports anchors.</summary>
    public bool AnchorsSupported => World.Settings.AnchorsSupported;

    /// <summary>Whether the device supports hit tests.</summary>
    public bool HitTestsSupported => World.Settings.HitTestsSupported;

    /// <summary>Whether device-pose tracking is switched on.</summary>
    public bool DeviceTrackingEnabled
    {
        get => DevicePose.TrackingEnabled;
        set => DevicePose.TrackingEnabled = value;
    }

    /// <summary>
    /// Raised once when the SDK has initialised, with <see cref="MarkerInitError.None"/> or the error. A handler
    /// added after that is called at once, so a late subscriber still learns the outcome.
    /// </summary>
    public event Action<MarkerInitError> Initialized
    {
        add
        {
            initialized += value;
            if (IsInitialized) value?.Invoke(InitError);
        }
        remove => initialized -= value;
    }

    /// <summary>The SDK's main object in the open or persistent scene, or null.</summary>
    public static MarkerArCamera? Find(GameEngine engine) => engine.FindObjectOfType<MarkerArCamera>();

    internal DeviceWorld World => world ??= DevicePlatform.Of(Engine);

    Camera? IDeviceCamera.DeviceCamera => Alive(Camera) ? Camera : null;

    protected override void OnCreate()
    {
        world = DevicePlatform.Of(Engine);
        Camera = GetComponent<Camera>() ?? SceneObject.AddComponent<Camera>();
        // The SDK's camera shows the camera feed (the room) behind the content.
        Camera.Clear = CameraClear.DeviceBackground;
        DevicePose = GetComponent<DevicePoseTracker>() ?? SceneObject.AddComponent<DevicePoseTracker>();
        DevicePose.TrackingEnabled = world.Settings.DeviceTrackingEnabled;
    }

    protected override void OnEnable() => World.Register(this);

    protected override void OnDisable() => World.Unregister(this);

    protected override void OnDestroy()
    {
        World.Unregister(this);
        if (SceneObject.Alive(emulatorGround)) Engine.Destroy(emulatorGround);
    }

    protected override void Update()
    {
        World.Tick();
        if (IsInitialized) return;
        IsInitialized = true;
        InitError = World.Settings.MarkerInitError;
        if (InitError != MarkerInitError.None) Engine.Log.Error($"Marker AR SDK initialisation failed: {InitError}.");
        else if (IsEmulation) CreateEmulatorGround();
        initialized?.Invoke(InitError);
    }

    void IDeviceCamera.ApplyDevicePose(Pose roomPose, float verticalFov)
    {
        if (!Alive(Camera)) return;
        Camera.Transform.Position = roomPose.Position;
        Camera.Transform.Rotation = roomPose.Rotation;
        Camera.FieldOfView = verticalFov;
        Camera.NearClip = Math.Min(Camera.NearClip, 0.05f);
    }

    private void CreateEmulatorGround()
    {
        if (Engine.Find(EmulatorGroundPlaneName) is not null) return;
        emulatorGround = Engine.CreateObject(EmulatorGroundPlaneName);
        emulatorGround.Transform.Position = Vector3.Zero;
        var box = emulatorGround.AddComponent<BoxCollider>();
        box.Size = new Vector3(20f, 0f, 20f);
    }
}
