using Mobrel.Engine.Core;
using Mobrel.Engine.Rendering;
using Mobrel.Platform.Android;
using Mobrel.Platform.Device;
using Mobrel.Platform.Hud;
using Mobrel.Platform.Paint;
using Mobrel.Platform.Visuals;

namespace Mobrel.Platform;

/// <summary>
/// Attaches the device stand-ins to an engine: the simulated room and phone (<see cref="DeviceWorld"/>), the
/// Android runtime, the heads-up line and paint mode. The AR components attach them on first use with default
/// settings; the app and tests attach them first to choose the settings.
/// </summary>
public static class DevicePlatform
{
    /// <summary>Attaches the stand-ins (once; a second call returns the world already attached).</summary>
    public static DeviceWorld Attach(GameEngine engine, DeviceSettings? settings = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (engine.TryGetService<DeviceWorld>() is { } existing)
        {
            if (settings is not null && !ReferenceEquals(settings, existing.Settings))
                engine.Log.Warning("The device stand-ins were already attached; the new device settings are not used.");
            return existing;
        }
        settings ??= new DeviceSettings();
        // The room's textures are painted while the pages are decoded: neither needs the other.
        var textures = settings.BuildRoom ? RoomBuilder.StartTextures() : null;
        var world = new DeviceWorld(engine, settings);
        engine.SetService(world);
        engine.SetService(world.Android);
        var device = engine.CreateObject("Mobrel Device");
        device.AddComponent<DeviceDriver>().World = world;
        engine.Scenes.KeepAcrossLoads(device);
        RoomView? room = null;
        if (world.Settings.BuildRoom)
        {
            room = RoomBuilder.Build(engine, world.Room, world.Pages, textures);
            engine.SetService<ICameraBackground>(new DeviceCameraBackground(world, room));
        }
        // Without a window nothing else can capture the camera: the phone's view is traced in software. A window
        // attached later puts its own GPU capture in its place.
        if (engine.TryGetService<ICaptureService>() is null)
        {
            var traced = new DeviceCameraCapture(world);
            engine.SetService<ICaptureService>(traced);
            // The live page the same way: traced while there is no window, drawn on the GPU once there is.
            if (engine.TryGetService<ILivePageService>() is null) engine.SetService<ILivePageService>(new DeviceLivePage(traced));
        }
        world.Controls = new DeviceControls(world, room, new DeviceHud(world), new PaintMode(world));
        return world;
    }

    /// <summary>The stand-ins of an engine, attached with default settings if they are not yet.</summary>
    public static DeviceWorld Of(GameEngine engine) => engine.TryGetService<DeviceWorld>() ?? Attach(engine);
}
