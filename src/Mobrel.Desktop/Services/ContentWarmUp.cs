using System.Reflection;
using System.Runtime.CompilerServices;
using Mobrel.Engine.Content;
using Mobrel.Engine.Core;
using Mobrel.Engine.Json;
using Mobrel.Module.Content;

namespace Mobrel.Desktop.Services;

/// <summary>
/// Loads one sample bundle into a throwaway engine on a worker thread at start, the way a download does (the
/// model's objects made a slice at a time, the copy placed under a parent, its language planes looked up and
/// switched), so that the code that reads, builds and hands over a model is compiled before the child's first model
/// arrives, not in the frames it arrives in (the first arrival otherwise stalls them for milliseconds each). The
/// throwaway engine is stepped a few frames on its own and never drawn; the rest of the engine's, the window's, the
/// module's and the device's code is then compiled on the same worker.
/// </summary>
public static class ContentWarmUp
{
    public static Task Start(string? contentFolder)
    {
        if (contentFolder is null) return Task.CompletedTask;
        var path = ContentLayout.Local(contentFolder, ContentLayout.ContentBundle("butterflylifecycle8"));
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
                WarmHostMessages(engine);
            }
            catch (Exception)
            {
                // Only a head start: whatever goes wrong here goes wrong again, and is reported, on a real load.
            }
            CompileAhead();
        });
    }

    // A host message naming content is read as JSON into a record: the first read of each record type builds the
    // reader's description of it by reflection, 15 ms on the frame the child's tap arrives in. One message delivered
    // here (its receiver looked up as a real one is) and one read of each other record type build them ahead; the
    // readers keep them for the rest of the process.
    private static void WarmHostMessages(GameEngine engine)
    {
        const string sample = "{\"ARKey\":\"\",\"language\":\"en\"}";
        JsonRecords.TryRead<Mobrel.Module.Bridge.SelectGameScene.MyDataModel>(sample, out _, out _);
        JsonRecords.TryRead<Mobrel.Module.Placement.Surface.ARTapToPlace.MyDataModel>(sample, out _, out _);
        var receiver = engine.CreateObject("Warm-up receiver");
        receiver.AddComponent<ContentController>();
        // Without a downloader the controller only logs that it has none, into this engine's log that nobody reads.
        engine.Host.Post(receiver.Name, nameof(ContentController.startFunction), sample);
        engine.Step(1f / 60f);
    }

    private static int compiled;

    // The throwaway engine is never drawn, and takes only the paths of one model: what draws a model, animates it
    // and hands it to the scene would still be compiled in the frames the child's first model arrives in, a few
    // milliseconds each. Every method of the engine, the window, the module, the device and the scenes is compiled
    // here instead, once a process, on this worker: a few hundred milliseconds of one core while the splash shows.
    private static void CompileAhead()
    {
        if (Interlocked.Exchange(ref compiled, 1) != 0) return;
        Assembly[] assemblies =
        [
            typeof(GameEngine).Assembly,
            typeof(Mobrel.Engine.Raylib.Windowing.RaylibHost).Assembly,
            typeof(ContentController).Assembly,
            typeof(Mobrel.Platform.DevicePlatform).Assembly,
            // The scenes' own behaviours: the 3-D view's camera frames each model that arrives, in that frame.
            typeof(Mobrel.Scenes.VrMode.VrModeScene).Assembly,
        ];
        const BindingFlags declared = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        foreach (var assembly in assemblies)
        {
            Type[] types;
            try
            {
                types = assembly.GetTypes();
            }
            catch (ReflectionTypeLoadException e)
            {
                types = e.Types.OfType<Type>().ToArray();
            }
            foreach (var type in types)
            {
                // Generic code is compiled for the types it is used with, which are not known here.
                if (type.ContainsGenericParameters) continue;
                foreach (var method in type.GetMethods(declared)) Compile(method);
                foreach (var constructor in type.GetConstructors(declared)) Compile(constructor);
            }
        }
    }

    private static void Compile(MethodBase method)
    {
        if (method.IsAbstract || method.ContainsGenericParameters || method.GetMethodBody() is null) return;
        try
        {
            // Asking for the method's address first gives it the entry point that compiling it ahead needs: without
            // one, the runtime takes a virtual method (an override, an interface's, a routine's MoveNext) as compiled
            // already and skips it, and it is compiled on its first call instead, in a frame.
            method.MethodHandle.GetFunctionPointer();
            RuntimeHelpers.PrepareMethod(method.MethodHandle);
        }
        catch (Exception)
        {
            // A method the runtime will not compile ahead is compiled when it is first called, as it would be anyway.
        }
    }
}
