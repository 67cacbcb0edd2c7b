using Mobrel.Engine.Core;

namespace Mobrel.Platform.Device;

/// <summary>
/// Steps the simulated device once a frame, before the scene's components (it is created before any scene), and
/// refreshes the heads-up line after them.
/// </summary>
internal sealed class DeviceDriver : Behaviour
{
    internal DeviceWorld? World { get; set; }

    protected override void Update() => World?.Tick();

    protected override void LateUpdate()
    {
        if (World?.Controls is { } c) c.Hud.Refresh(c.Paint.IsOpen);
    }
}
