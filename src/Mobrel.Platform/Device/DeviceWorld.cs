using Mobrel.Engine.Core;
using Mobrel.Engine.Rendering;
using Mobrel.Platform.Android;
using Mobrel.Platform.MarkerSdk;
using Mobrel.Platform.World;

namespace Mobrel.Platform.Device;

/// <summary>
/// The simulated phone and the room around it, one per engine (an engine service). It moves the device from the
/// keyboard or a script, decides how well the device is tracked, keeps the faults switched on, and poses every AR
/// camera at the device each frame. The AR back ends read it through <see cref="Tick"/>, which runs once a frame
/// whoever calls it first, so every tracker of a frame sees the same device state.
/// </summary>
public sealed class DeviceWorld
{
    private readonly HashSet<DeviceFault> faults = new();
    private readonly HashSet<string> limitedImages = new(StringComparer.Ordinal);
    private readonly List<IDeviceCamera> cameras = new();
    private readonly List<IDeviceCamera> cameraScratch = new();
    private readonly List<PrintedPage> pages = new();
    private long tickedFrame = -1;

    internal DeviceWorld(GameEngine engine, DeviceSettings settings)
    {
        Engine = engine;
        Settings = settings;
        Room = new RoomLayout();
        Rig = new DeviceRig();
        Rig.Set(settings.StartPosition, settings.StartYaw, settings.StartPitch);
        Android = new AndroidRuntime(settings);
        LoadPages();
    }

    public GameEngine Engine { get; }

    public DeviceSettings Settings { get; }

    public RoomLayout Room { get; }

    /// <summary>The phone: where it is and where it looks.</summary>
    public DeviceRig Rig { get; }

    public DeviceTracking Tracking { get; } = new();

    public AndroidRuntime Android { get; }

    /// <summary>The colouring pages lying on the table.</summary>
    public IReadOnlyList<PrintedPage> Pages => pages;

    public PrintedPage? FindPage(string name) => pages.FirstOrDefault(p => p.Name == name);

    /// <summary>The device's view this frame, in room coordinates.</summary>
    public DeviceView View => new(Rig.Pose, Settings.FieldOfView, Engine.Screen.Height <= 0 ? 1f : Engine.Screen.Width / (float)Engine.Screen.Height);

    /// <summary>Some AR camera is showing the device's view (the room is drawn and the keys move the device).</summary>
    public bool IsArActive => cameras.Count > 0;

    /// <summary>The camera of the first AR camera component showing the device's view.</summary>
    public Camera? ActiveCamera
    {
        get
        {
            foreach (var c in cameras) if (c.DeviceCamera is { } camera) return camera;
            return null;
        }
    }

    /// <summary>Whether a camera is one of the AR cameras that show the device's view.</summary>
    public bool IsDeviceCamera(Camera camera)
    {
        foreach (var c in cameras) if (ReferenceEquals(c.DeviceCamera, camera)) return true;
        return false;
    }

    public IReadOnlySet<DeviceFault> Faults => faults;

    public bool IsFaultOn(DeviceFault fault) => fault switch
    {
        DeviceFault.ArServicesAbsent => !Settings.ArServicesInstalled,
        DeviceFault.AnchorsUnsupported => !Settings.AnchorsSupported,
        _ => faults.Contains(fault),
    };

    /// <summary>Switches a fault on or off (AR services and anchor support change the device's settings).</summary>
    public void SetFault(DeviceFault fault, bool on)
    {
        if (IsFaultOn(fault) == on) return;
        switch (fault)
        {
            case DeviceFault.ArServicesAbsent:
                Settings.ArServicesInstalled = !on;
                break;
            case DeviceFault.AnchorsUnsupported:
                Settings.AnchorsSupported = !on;
                break;
            default:
                if (on) faults.Add(fault);
                else faults.Remove(fault);
                break;
        }
        Engine.Log.Info($"Device: {Describe(fault)} {(on ? "on" : "off")}.");
        FaultsChanged?.Invoke();
    }

    public void ToggleFault(DeviceFault fault) => SetFault(fault, !IsFaultOn(fault));

    /// <summary>Pages whose image tracking is held at limited.</summary>
    public IReadOnlySet<string> LimitedImages => limitedImages;

    public void SetImageLimited(string name, bool limited)
    {
        bool changed = limited ? limitedImages.Add(name) : limitedImages.Remove(name);
        if (!changed) return;
        Engine.Log.Info($"Device: tracking of image '{name}' {(limited ? "held at limited" : "back to normal")}.");
        FaultsChanged?.Invoke();
    }

    /// <summary>A device-pose status the marker SDK reports instead of its own (scripts use it); null: none.</summary>
    public TargetStatus? ForcedPoseStatus { get; set; }

    /// <summary>Raised when a fault is switched.</summary>
    public event Action? FaultsChanged;

    /// <summary>Raised once a frame after the device has moved and its tracking has been decided.</summary>
    public event Action? Ticked;

    /// <summary>Moves the keys' and script's effects into the device state; runs once a frame, for whoever calls first.</summary>
    public void Tick()
    {
        long frame = Engine.Time.FrameCount;
        if (tickedFrame == frame) return;
        tickedFrame = frame;
        Controls?.HandleInput();
        Rig.EndFrame(Engine.Time.UnscaledDeltaTime);
        if (IsArActive) Tracking.Start(Now);
        else if (Tracking.Started) Tracking.Stop();
        Tracking.Update(Now, Settings.InitialisingSeconds, Rig, faults, Room, View);
        // A copy, as applying a pose may add or remove a camera; reused, as this runs every frame.
        cameraScratch.Clear();
        cameraScratch.AddRange(cameras);
        foreach (var c in cameraScratch) c.ApplyDevicePose(Rig.Pose, Settings.FieldOfView);
        cameraScratch.Clear();
        Ticked?.Invoke();
    }

    /// <summary>Starts tracking over (a session or device-pose reset): initialising again, findings dropped, relocalising ended.</summary>
    public void ResetTracking()
    {
        faults.Remove(DeviceFault.Relocalizing);
        Tracking.Reset(Now);
        Engine.Log.Info("Device: tracking restarted.");
    }

    /// <summary>Unscaled seconds since the engine started: the real world does not slow down with the game.</summary>
    public double Now => Engine.Time.UnscaledTimeExact;

    /// <summary>Paint mode (key P).</summary>
    public Paint.PaintMode Paint => Controls?.Paint ?? throw new InvalidOperationException("The device stand-ins are not attached.");

    /// <summary>The heads-up line (key H).</summary>
    public Hud.DeviceHud Hud => Controls?.Hud ?? throw new InvalidOperationException("The device stand-ins are not attached.");

    /// <summary>The room's scene objects, when the room was built.</summary>
    public Visuals.RoomView? RoomView => Controls?.Room;

    /// <summary>The keyboard handler, the heads-up line and paint mode, once attached.</summary>
    internal DeviceControls? Controls { get; set; }

    internal void Register(IDeviceCamera camera)
    {
        if (!cameras.Contains(camera)) cameras.Add(camera);
    }

    internal void Unregister(IDeviceCamera camera) => cameras.Remove(camera);

    private void LoadPages()
    {
        var folder = Settings.ContentFolder ?? PageArt.FindContentFolder();
        var names = Settings.PageNames.Distinct(StringComparer.Ordinal).Take(RoomLayout.PageSpots.Count).ToArray();
        // The printed pages are big pictures: they are decoded side by side (the log takes lines from any thread).
        var loaded = new (Texture2D Texture, bool FromContent)[names.Length];
        Parallel.For(0, names.Length, i => loaded[i] = PageArt.Load(names[i], folder, Engine.Log));
        for (int i = 0; i < names.Length; i++)
            pages.Add(new PrintedPage(names[i], loaded[i].Texture, RoomLayout.PageSpots[i], RoomLayout.PageYaws[i], loaded[i].FromContent));
    }

    public static string Describe(DeviceFault fault) => fault switch
    {
        DeviceFault.Relocalizing => "relocalising",
        DeviceFault.ExcessiveMotion => "excessive motion",
        DeviceFault.InsufficientLight => "too little light",
        DeviceFault.InsufficientFeatures => "too few features",
        DeviceFault.ArServicesAbsent => "AR services absent",
        DeviceFault.AnchorsUnsupported => "no anchor support",
        _ => fault.ToString(),
    };
}
