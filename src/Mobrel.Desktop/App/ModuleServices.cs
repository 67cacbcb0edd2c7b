using Mobrel.Engine.Core;
using Mobrel.Engine.Web;
using Mobrel.Scenes;

namespace Mobrel.Desktop.App;

/// <summary>Attaches to the engine what the module's scenes need from the app: web requests and built-in resources.</summary>
public static class ModuleServices
{
    public static void Attach(GameEngine engine, string? contentFolder)
    {
        WebService.For(engine);
        AppScenes.RegisterResources(engine, contentFolder is not null && Directory.Exists(contentFolder) ? contentFolder : null);
    }
}
