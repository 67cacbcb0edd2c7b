using Mobrel.Engine.Core;
using Mobrel.Engine.Web;
using Mobrel.Platform;
using Mobrel.Platform.Device;
using Mobrel.Scenes;

namespace Mobrel.Desktop.App;

/// <summary>
/// Attaches to the engine what the module's scenes need from the app: web requests, built-in resources and the
/// language of the host's messages, and the simulated phone (room, camera, AR back ends, package query) that the AR scenes look through.
/// </summary>
public static class ModuleServices
{
    public static DeviceWorld Attach(GameEngine engine, string? contentFolder, DeviceSettings device)
    {
        WebService.For(engine);
        AppScenes.RegisterResources(engine, contentFolder is not null && Directory.Exists(contentFolder) ? contentFolder : null);
        // The texts follow the language the host names in its messages.
        Module.Bridge.HostLanguage.Follow(engine);
        return DevicePlatform.Attach(engine, device);
    }
}
