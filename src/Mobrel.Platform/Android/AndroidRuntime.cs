using Mobrel.Engine.Core;
using Mobrel.Platform.Device;

namespace Mobrel.Platform.Android;

/// <summary>The engine's bridge to the Android runtime: the current activity. Attached to an engine as a service.</summary>
public sealed class AndroidRuntime
{
    internal AndroidRuntime(DeviceSettings settings)
    {
        PackageManager = new AndroidPackageManager(settings);
        CurrentActivity = new AndroidActivity(PackageManager);
    }

    /// <summary>The activity the engine runs in.</summary>
    public AndroidActivity CurrentActivity { get; }

    public AndroidPackageManager PackageManager { get; }

    /// <summary>The runtime of an engine (the device stand-ins are attached on first use).</summary>
    public static AndroidRuntime Of(GameEngine engine) => DevicePlatform.Of(engine).Android;
}
