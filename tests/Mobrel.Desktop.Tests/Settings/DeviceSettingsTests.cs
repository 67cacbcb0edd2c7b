/*
 * Follows the simulated phone's settings from their sources to the device. SettingsLoader.Load
 * merges the settings file, environment variables and command line values into one
 * DesktopSettings, and DeviceSetup.From turns that, with a content folder and a list of page
 * names, into the device's settings. One test also resolves the service endpoints, to show that
 * the module and the phone can be given different package names.
 */
using Mobrel.Desktop.App;
using Mobrel.Desktop.Settings;
using Mobrel.Platform.Device;

namespace Mobrel.Desktop.Tests.Settings;

public sealed class DeviceSettingsTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so each gets its own folder, which Dispose
    /// deletes with its contents.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("mobrel-device-settings-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Stands in for the process environment, so variables set on the machine cannot change a
    /// result. Naming a variable twice throws.
    /// </summary>
    private static Dictionary<string, string?> Env(params (string, string?)[] pairs) => pairs.ToDictionary(p => p.Item1, p => p.Item2);

    [Fact]
    public void UnsetTheSimulatedPhoneHasTheArServicesAndNoEmulation()
    {
        var s = SettingsLoader.Load(null, null, Env(), new Dictionary<SettingKey, string>());

        // With no content folder and an empty page list, the device falls back to two default page
        // names.
        var device = DeviceSetup.From(s, null, []);

        Assert.Equal(DeviceSettings.DefaultArServicesPackageName, device.ArServicesPackageName);
        Assert.Equal("org.mobrel.arservices", device.ArServicesPackageName);
        Assert.True(device.ArServicesInstalled);
        Assert.False(device.Emulation);
        Assert.Null(device.ContentFolder);
        Assert.Equal(["fishpage", "housepage"], device.PageNames);
    }

    /// <summary>
    /// Later layers override earlier ones setting by setting: the package name goes from the file's
    /// to the environment's, while ArServicesInstalled goes from the file's false to the command
    /// line's true.
    /// </summary>
    [Fact]
    public void EachLayerCanSetThemAndTheLastOneWins()
    {
        var user = Path.Combine(folder, "settings.json");
        File.WriteAllText(user, """{ "ArServicesInstalled": false, "Emulation": "yes", "ArServicesPackageName": "org.example.user" }""");
        var env = Env(("MOBREL_AR_SERVICES_PACKAGE_NAME", "org.example.env"), ("MOBREL_EMULATION", "OFF"));
        var cli = new Dictionary<SettingKey, string> { [SettingKeys.ArServicesInstalled] = "true" };

        var s = SettingsLoader.Load(null, user, env, cli);
        // The repeated "lionpage" is dropped before the list is cut to three, so "boatpage" still
        // gets in and "kitepage" does not.
        var device = DeviceSetup.From(s, folder, ["lionpage", "fishpage", "lionpage", "boatpage", "kitepage"]);

        Assert.Empty(s.Warnings);
        Assert.Equal("org.example.env", device.ArServicesPackageName);
        Assert.True(device.ArServicesInstalled);
        Assert.Equal(SettingSource.CommandLine, s.SourceOf(SettingKeys.ArServicesInstalled));
        Assert.False(device.Emulation);
        // The stored text is normalised: "OFF" from the environment reads back as "false".
        Assert.Equal("false", s[SettingKeys.Emulation]);
        Assert.Equal(folder, device.ContentFolder);
        // The table holds three pages.
        Assert.Equal(["lionpage", "fishpage", "boatpage"], device.PageNames);
    }

    [Fact]
    public async Task TheModulesPackageNameIsADeploymentSettingAndThePhonesFollowsItUnlessGivenApart()
    {
        // One variable sets the module's package name, and the phone takes the same name as long
        // as it has none of its own.
        var same = SettingsLoader.Load(null, null, Env(("MOBREL_AR_SERVICES_PACKAGE_NAME", "org.example.module")), new Dictionary<SettingKey, string>());
        Assert.Equal("org.example.module", DeviceSetup.From(same, null, []).ArServicesPackageName);

        var apart = SettingsLoader.Load(null, null, Env(("MOBREL_AR_SERVICES_PACKAGE_NAME", "org.example.module")),
            new Dictionary<SettingKey, string> { [SettingKeys.PhoneArServicesPackageName] = "org.example.phone" });
        Assert.Equal("org.example.phone", DeviceSetup.From(apart, null, []).ArServicesPackageName);
        Assert.Equal(SettingKeys.PhoneArServicesPackageName, SettingKeys.ByOption("--phone-ar-services-package-name"));

        // The module's own name reaches the module with the other deployment settings.
        await using var endpoints = await Desktop.Services.ServiceEndpoints.ResolveAsync(apart, null);
        Assert.Equal("org.example.module", endpoints.Deployment.ARServicesPackageName);
        var unset = SettingsLoader.Load(null, null, Env(), new Dictionary<SettingKey, string>());
        Assert.Equal(Module.Bridge.DeploymentSettings.DefaultARServicesPackageName, unset.ArServicesPackageName);
    }

    /// <summary>
    /// A refused flag counts as not given: the default true stays and the source is Unset. The
    /// warning names the setting but must not repeat the value.
    /// </summary>
    [Theory]
    [InlineData("perhaps")]
    [InlineData("2")]
    [InlineData("truee")]
    public void AFlagThatIsNeitherTrueNorFalseIsRefusedWithoutQuotingIt(string value)
    {
        var s = SettingsLoader.Load(null, null, Env(("MOBREL_AR_SERVICES_INSTALLED", value)), new Dictionary<SettingKey, string>());

        Assert.True(s.ArServicesInstalled);
        Assert.Equal(SettingSource.Unset, s.SourceOf(SettingKeys.ArServicesInstalled));
        var warning = Assert.Single(s.Warnings);
        Assert.Contains("ArServicesInstalled", warning, StringComparison.Ordinal);
        Assert.DoesNotContain(value, warning, StringComparison.Ordinal);
    }
}
