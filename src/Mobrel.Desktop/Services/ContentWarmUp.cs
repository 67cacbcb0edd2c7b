using Mobrel.Engine.Content;
using Mobrel.Engine.Core;

namespace Mobrel.Desktop.Services;

/// <summary>
/// Loads one sample bundle into a throwaway engine on a worker thread at start, so that the code that reads and
/// builds a model is compiled before the child's first model arrives, not in the frame it arrives in (the first
/// arrival otherwise stalls a frame for tens of milliseconds). The throwaway engine is stepped a few frames on its own and never drawn.
/// </summary>
public static class ContentWarmUp
{
    public static Task Start(string? contentFolder)
    {
        if (contentFolder is null) return Task.CompletedTask;
        var path = Path.Combine(contentFolder, "bundles", "butterflylifecycle8-Android");
        if (!File.Exists(path)) return Task.CompletedTask;
        return Task.Run(() =>
        {
            try
            {
                var engine = new GameEngine();
                var bundle = ContentBundle.LoadFromFile(engine, path, out _);
                if (bundle is null) return;
                if (bundle.LoadAsset(bundle.GetAllAssetNames()[0]) is SceneObject template) engine.Instantiate(template);
                bundle.Unload(false);
                // A few frames, so the model's animator and the frame loop's paths are compiled too.
                for (int i = 0; i < 3; i++) engine.Step(1f / 60f);
            }
            catch (Exception)
            {
                // Only a head start: whatever goes wrong here goes wrong again, and is reported, on a real load.
            }
        });
    }
}
