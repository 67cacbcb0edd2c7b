using Mobrel.Engine.Core;
using Mobrel.Module.Bridge;
using Mobrel.Platform;
using Mobrel.Platform.Android;

namespace Mobrel.Scenes.Ar;

/// <summary>
/// Stands in for the AR-support check of "SwitchARBackend" until it is built: when it starts it asks the Android
/// package manager whether the platform's AR services are installed and opens "ARSurface" if so, "3-GroundPlane"
/// otherwise.
/// </summary>
public sealed class ArBackendRouter : Behaviour
{
    protected override void Start()
    {
        bool installed = ArServicesInstalled(Engine);
        Engine.Log.Info(installed ? "ARSurface IS Supported on this device" : "Not Supported Device");
        Engine.Scenes.LoadSceneAsync(installed ? SceneNames.ARSurface : SceneNames.GroundPlane);
    }

    /// <summary>The package query of the phone: getPackageInfo(name, 0) answers, or throws when the package is absent.</summary>
    public static bool ArServicesInstalled(GameEngine engine)
    {
        var packageManager = AndroidRuntime.Of(engine).CurrentActivity.Call("getPackageManager");
        try
        {
            return packageManager?.Call("getPackageInfo", DevicePlatform.Of(engine).Settings.ArServicesPackageName, 0) is not null;
        }
        catch (AndroidException)
        {
            return false;
        }
    }
}
