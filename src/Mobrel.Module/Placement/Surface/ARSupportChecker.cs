using Mobrel.Engine.Core;

namespace Mobrel.Module.Placement.Surface;

/// <summary>Whether the device can run the surface scene: on Android, whether its AR services are installed.</summary>
public static class ARSupportChecker
{
    public static bool IsSupported(GameEngine engine) => AndroidARSupportChecker.IsSupported(engine);
}
