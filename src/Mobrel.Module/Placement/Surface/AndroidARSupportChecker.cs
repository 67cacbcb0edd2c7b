using Mobrel.Engine.Core;
using Mobrel.Engine.Logging;
using Mobrel.Module.Bridge;
using Mobrel.Platform.Android;

namespace Mobrel.Module.Placement.Surface;

/// <summary>
/// Asks the Android package manager whether the platform's AR services are installed, under the package name the
/// module is deployed with (<see cref="DeploymentSettings.ARServicesPackageName"/>). What the phone has installed is
/// the phone's business: a phone with the services under another name counts as one without them.
/// </summary>
public static class AndroidARSupportChecker
{
    /// <summary>The package name of the platform's AR services, from the engine's deployment settings.</summary>
    public static string ARServicesPackageName(GameEngine engine) =>
        engine.TryGetService<DeploymentSettings>()?.ARServicesPackageName is { Length: > 0 } name ? name : DeploymentSettings.DefaultARServicesPackageName;

    /// <summary>
    /// getPackageManager() of the current activity, then getPackageInfo(name, 0): an answer means installed. Any
    /// error on the way counts as "not installed", so the child still gets a scene (the marker one).
    /// </summary>
    public static bool IsSupported(GameEngine engine)
    {
        var name = ARServicesPackageName(engine);
        try
        {
            var packageManager = AndroidRuntime.Of(engine).CurrentActivity.Call("getPackageManager");
            return packageManager!.Call("getPackageInfo", name, 0) is not null;
        }
        catch (AndroidException ex)
        {
            // The package is absent: the usual "name not found".
            engine.Log.Info($"AR services package {LogText.Quoted(name)} is not installed ({LogText.Outside(ex.Message)}).");
            return false;
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            engine.Log.Error($"The AR support query failed ({ex.GetType().Name}: {LogText.Outside(ex.Message)}); taking the device as unsupported.");
            return false;
        }
    }
}
