using Mobrel.Engine.Core;
using Mobrel.Engine.Logging;
using Mobrel.Engine.Rendering;
using Mobrel.Engine.UI;
using Mobrel.Module.Colouring;
using Mobrel.Platform;
using Mobrel.Platform.Device;
using Mobrel.Platform.Scenarios;
using Mobrel.Platform.SessionFramework;

namespace Mobrel.Module.Tests.Colouring;

/// <summary>
/// A colouring scene as "ARDrawing" wires it, on a headless 540 × 960 engine with the simulated room (its pages on
/// the table, the phone's camera traced by the headless capture), a data directory whose name has a space, "#" and
/// "%" in it, and the colouring store of <see cref="ColouringStore"/>. It resets no process-wide state: the only
/// static the colouring keeps, the manager's cache, is checked against the asking engine, and resetting the
/// module's other statics here would pull them from under the puzzle and word-search tests running alongside.
/// </summary>
internal sealed class ColouringRig : IDisposable
{
    public const string Scene = "Colouring Test";

    /// <summary>Close over the fish page on the table, looking down at it.</summary>
    public const string LookAtFish = "look -0.27 1.15 0.15 at -0.27 0.74 0.6";

    /// <summary>Towards the room's south wall: no page in view.</summary>
    public const string LookAway = "pose 0 1.4 -1.6 180 0";

    private readonly DirectoryInfo data = Directory.CreateTempSubdirectory("mobrel colour #1 100%-");

    public ColouringRig(ColouringStore store, Action<DeviceSettings>? configure = null, bool live = false)
    {
        Engine = new GameEngine(new EngineOptions { DataDirectory = data.FullName });
        Engine.Log.AddSink(Log);
        var settings = new DeviceSettings
        {
            BuildRoom = false,
            KeyboardControl = false,
            ShowHud = false,
            ContentFolder = Path.Combine(Path.GetTempPath(), "mobrel-colouring-tests-no-content"),
            ImageRemovalSeconds = 0.5f,
        };
        configure?.Invoke(settings);
        World = DevicePlatform.Attach(Engine, settings);
        Engine.Scenes.Catalog.Register(Scene, ctx =>
        {
            ctx.Create("AR Session").AddComponent<ArSession>();
            var rigObject = ctx.Create("AR Camera Rig");
            var cameraObject = ctx.Create("AR Camera", rigObject.Transform);
            cameraObject.Tag = "MainCamera";
            var rig = rigObject.AddComponent<ArCameraRig>();
            rig.Camera = cameraObject.AddComponent<Camera>();
            Images = rigObject.AddComponent<ArTrackedImageManager>();
            Manager = ctx.Create("MobrelManager").AddComponent<MobrelManager>();
            Manager.transparentMat = new Material("transparent") { Transparent = true, Color = new Color(1, 1, 1, 0) };
            Mapping = ctx.Create("ARColorMapping").AddComponent<ARColorMapping>();
            Mapping.imageManager = Images;
            Mapping.serverURL = store.Url;
            if (live)
            {
                Live = Mapping.SceneObject.AddComponent<LiveColouring>();
                Live.mapping = Mapping;
            }
            var canvas = UIFactory.Canvas(ctx, "Canvas");
            Mapping.timeText = UIFactory.Label(canvas.Transform, "Duration", "");
        });
        Engine.Scenes.LoadScene(Scene);
        Engine.Step(Steps.Dt);
    }

    public GameEngine Engine { get; }

    public MemoryLogSink Log { get; } = new();

    public DeviceWorld World { get; }

    public ArTrackedImageManager Images { get; private set; } = null!;

    public MobrelManager Manager { get; private set; } = null!;

    public ARColorMapping Mapping { get; private set; } = null!;

    /// <summary>The live colouring, when the rig was made with it.</summary>
    public LiveColouring Live { get; private set; } = null!;

    public string DataPath => data.FullName;

    public string TempFile => Path.Combine(data.FullName, ScreenShot.TEMP_FILE_NAME);

    public string ResultFile => Path.Combine(data.FullName, MobrelManager.RESULT_FILE_NAME);

    /// <summary>Runs scenario lines (frames from 0), then steps until nothing is pending.</summary>
    public void Play(string script) => ScenarioRunner.Run(Engine, script + "\n", Steps.Dt);

    /// <summary>Looks at the fish page until its model stands on it.</summary>
    public SceneObject FishOnItsPage()
    {
        Mapping.StartDrawing("fishpage");
        Play($"0 {LookAtFish}\n100 end");
        Assert.True(Steps.Until(Engine, () => Mapping.imageToModelMap.ContainsKey("fishpage")), "the fish model did not arrive");
        Engine.Step(Steps.Dt);
        return Mapping.imageToModelMap["fishpage"];
    }

    public IEnumerable<string> Errors => Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message);

    public void Dispose()
    {
        try
        {
            data.Delete(recursive: true);
        }
        catch (IOException)
        {
            // A read still closing; the temp folder is the system's to clear.
        }
    }
}
