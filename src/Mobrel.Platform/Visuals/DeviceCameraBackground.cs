using Mobrel.Engine.Rendering;
using Mobrel.Platform.Device;

namespace Mobrel.Platform.Visuals;

/// <summary>
/// The simulated camera feed: an AR camera that clears to the device background shows the room through its own
/// view and projection, behind the module's content. Other cameras get no background (their colour).
/// </summary>
internal sealed class DeviceCameraBackground : ICameraBackground
{
    private static readonly Color WallTone = new(0.62f, 0.56f, 0.48f);

    private readonly DeviceWorld world;
    private readonly RoomView room;
    private readonly CameraBackground background;

    public DeviceCameraBackground(DeviceWorld world, RoomView room)
    {
        this.world = world;
        this.room = room;
        background = new CameraBackground { Fill = WallTone, Renderers = room.Renderers };
    }

    public CameraBackground? GetBackground(Camera camera) => world.IsDeviceCamera(camera) ? background : null;
}
