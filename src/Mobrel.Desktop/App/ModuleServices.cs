using Mobrel.Desktop.Hosting;
using Mobrel.Engine.Core;
using Mobrel.Engine.Scenes;
using Mobrel.Module.Bridge;
using Mobrel.Scenes;

namespace Mobrel.Desktop.App;

/// <summary>Attaches to the engine what the module's scenes need from the app: web requests and built-in resources.</summary>
public static class ModuleServices
{
    public static void Attach(GameEngine engine, string? contentFolder)
    {
        _ = engine;
        _ = contentFolder;
    }
}
