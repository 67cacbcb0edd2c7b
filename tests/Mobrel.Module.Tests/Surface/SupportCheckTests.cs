/*
 * Runs the back-end check on a headless host and compares three results: the scene it opens, the
 * line it logs and what the checker reports when asked directly. The outcome hangs on the
 * installed flag and on two package names, the one the simulated phone carries and the one the
 * module asks for. The theory takes each combination through a whole scene switch, so both
 * settings are in place before the check scene opens. The fact calls the name lookup alone.
 */
using Mobrel.Module.Bridge;
using Mobrel.Module.Placement.Surface;
using Mobrel.Platform;
using Mobrel.Platform.Device;
using Mobrel.TestSupport.Headless;

namespace Mobrel.Module.Tests.Surface;

[Collection(ModuleStatics.Name)]
public sealed class SupportCheckTests
{
    public static TheoryData<bool, string, string?, string, string> Cases => new()
    {
        // installed, the phone's package name, the module's setting (null: none given), scene, log line
        { true, DeviceSettings.DefaultArServicesPackageName, null, SceneNames.ARSurface, "ARSurface IS Supported on this device" },
        { false, DeviceSettings.DefaultArServicesPackageName, null, SceneNames.GroundPlane, "Not Supported Device" },
        { true, "org.example.phone.ar", "org.example.phone.ar", SceneNames.ARSurface, "ARSurface IS Supported on this device" },
        // The module asks for one name, the phone has the services under another.
        { true, "org.example.phone.ar", null, SceneNames.GroundPlane, "Not Supported Device" },
        { true, DeviceSettings.DefaultArServicesPackageName, "org.example.other", SceneNames.GroundPlane, "Not Supported Device" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheBackEndChoiceOpensTheSurfaceSceneOnlyWhenThePackageTheModuleAsksForIsInstalled(
        bool installed, string phonePackage, string? modulePackage, string scene, string logLine)
    {
        var host = new HeadlessHost();
        DevicePlatform.Attach(host.Engine, new DeviceSettings
        {
            BuildRoom = false,
            KeyboardControl = false,
            ArServicesInstalled = installed,
            ArServicesPackageName = phonePackage,
        });
        // With null no deployment service is registered, so the module falls back to its default
        // name. That is why the fourth case, with the services installed as org.example.phone.ar,
        // still ends in the ground plane scene.
        if (modulePackage is not null) host.Engine.SetService(new DeploymentSettings { ARServicesPackageName = modulePackage });
        host.Engine.Scenes.Catalog.Register(SceneNames.ARSurface, _ => { });
        host.Engine.Scenes.Catalog.Register(SceneNames.GroundPlane, _ => { });

        host.Open(SceneNames.SwitchARBackend, ctx => ctx.Create("AR Backend Check").AddComponent<CustomARSupportCheck>());
        // The scene changes only as the host is stepped; the limit of 30 makes a check that never
        // decides fail here instead of looping.
        Assert.True(host.StepUntil(() => host.Engine.Scenes.ActiveScene.Name != SceneNames.SwitchARBackend, 30));

        Assert.Equal(scene, host.Engine.Scenes.ActiveScene.Name);
        Assert.Contains(logLine, host.LogSink.Messages);
        Assert.Equal(scene == SceneNames.ARSurface, ARSupportChecker.IsSupported(host.Engine));
        if (scene == SceneNames.GroundPlane)
            Assert.Contains(host.LogSink.Messages, l => l.StartsWith("AR services package \"", StringComparison.Ordinal) && l.Contains("is not installed", StringComparison.Ordinal));
    }

    [Fact]
    public void WithoutADeploymentSettingTheModuleAsksForTheDefaultPackage()
    {
        var host = new HeadlessHost();
        Assert.Equal("org.mobrel.arservices", AndroidARSupportChecker.ARServicesPackageName(host.Engine));
        // An empty name counts as none given, so the default still applies.
        host.Engine.SetService(new DeploymentSettings { ARServicesPackageName = "" });
        Assert.Equal("org.mobrel.arservices", AndroidARSupportChecker.ARServicesPackageName(host.Engine));
        host.Engine.SetService(new DeploymentSettings { ARServicesPackageName = "org.example.x" });
        Assert.Equal("org.example.x", AndroidARSupportChecker.ARServicesPackageName(host.Engine));
    }
}
