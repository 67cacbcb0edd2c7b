using Mobrel.Engine.Content;
using Mobrel.Engine.Core;
using Mobrel.Module.Content;

namespace Mobrel.Desktop.Services;

/// <summary>
/// Loads one sample bundle into a throwaway engine on a worker thread at start, the way a download does (the
/// model's objects made a slice at a time, the copy placed under a parent, its language planes looked up and
/// switched), so that the code that reads, builds and hands over a model is compiled before the child's first model
/// arrives, not in the frames it arrives in (the first arrival otherwise stalls them for milliseconds each). The
/// throwaway engine is stepped a few frames on its own and never drawn.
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
                var load = bundle.BeginLoadAsset(bundle.GetAllAssetNames()[0]);
                while (!load.Step(TimeSpan.FromMilliseconds(1))) { }
                if (load.Asset is SceneObject template)
                {
                    var place = engine.CreateObject("Warm-up place");
                    engine.Instantiate(template, place.Transform);
                    // What the content controller does with a model that arrived: its language planes found and switched.
                    var controller = place.AddComponent<ContentController>();
                    controller.SearchForPlaneChildren(place.Transform);
                    controller.ChangeMaterialLanguage("en");
                }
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
