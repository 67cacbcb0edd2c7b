using Mobrel.Engine.Core;
using Mobrel.Engine.UI;
using Mobrel.Platform;
using Mobrel.Platform.Device;
using Mobrel.Platform.Scenarios;
using Mobrel.Scenes.Ar;
using Mobrel.TestSupport.Headless;

namespace Mobrel.Scenes.Tests.Ar;

/// <summary>
/// A 540 × 960 headless engine with the device stand-ins (no room drawn, keyboard off), every scene of the app and
/// the colouring pages' library from a content folder, as the app sets them up.
/// </summary>
internal sealed class ArSceneRig
{
    public const float Dt = 1f / 60f;

    public ArSceneRig(Action<DeviceSettings>? configure = null, string? contentFolder = null)
    {
        var settings = new DeviceSettings
        {
            BuildRoom = false,
            KeyboardControl = false,
            ContentFolder = contentFolder ?? Path.Combine(Path.GetTempPath(), "mobrel-ar-scene-tests-no-content"),
        };
        configure?.Invoke(settings);
        World = DevicePlatform.Attach(Host.Engine, settings);
        ColouringPageLibrary.Register(Host.Engine, contentFolder);
        AppScenes.Register(Host.Engine.Scenes.Catalog);
    }

    public HeadlessHost Host { get; } = new();

    public GameEngine Engine => Host.Engine;

    public DeviceWorld World { get; }

    /// <summary>Opens a scene (applied by one frame).</summary>
    public ArSceneRig Open(string scene)
    {
        Engine.Scenes.LoadScene(scene);
        Host.Step();
        return this;
    }

    /// <summary>Plays a scenario to its end; <paramref name="afterFrame"/> sees each scenario frame.</summary>
    public ScenarioPlayer Play(string script, Action<int>? afterFrame = null) => ScenarioRunner.Run(Engine, script, Dt, afterFrame);

    public IEnumerable<string> Texts() => Engine.FindObjectsOfType<Text>().Select(t => t.Content);
}
