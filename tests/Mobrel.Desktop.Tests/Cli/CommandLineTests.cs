using Mobrel.Desktop.Cli;
using Mobrel.Desktop.Settings;

namespace Mobrel.Desktop.Tests.Cli;

public sealed class CommandLineTests
{
    [Fact]
    public void SendsKeepTheirOrderAndSettingsAreTaken()
    {
        var o = CommandLine.Parse(
            ["--send", "SceneChanger.Changescene VrMode", "--headless", "--send", "ContentController.startFunction {\"ARKey\":\"a\"}",
             "--quiz-id", "q1", "--content-store-url", "https://s.example/c/", "--exit-after", "2.5", "--size", "720x1280",
             "--scenario", "walk.txt", "--ar-services-installed", "false"], out var error);

        Assert.NotNull(o);
        Assert.Null(error);
        Assert.Equal(["SceneChanger.Changescene VrMode", "ContentController.startFunction {\"ARKey\":\"a\"}"], o!.Sends);
        Assert.True(o.Headless);
        Assert.Equal("q1", o.Settings[SettingKeys.QuizId]);
        Assert.Equal("https://s.example/c/", o.Settings[SettingKeys.ContentStoreUrl]);
        Assert.Equal(2.5f, o.ExitAfterSeconds);
        Assert.Equal((720, 1280), o.WindowSize);
        Assert.Equal("walk.txt", o.ScenarioPath);
        Assert.Equal("false", o.Settings[SettingKeys.ArServicesInstalled]);
    }

    [Theory]
    [InlineData("--send")]
    [InlineData("--script")]
    [InlineData("--scenario")]
    [InlineData("--emulation")]
    [InlineData("--quiz-token")]
    [InlineData("--exit-after", "soon")]
    [InlineData("--exit-after", "-1")]
    [InlineData("--size", "540")]
    [InlineData("--size", "10x10")]
    [InlineData("--colour", "blue")]
    public void MistakesAreRefusedWithAReason(params string[] args)
    {
        Assert.Null(CommandLine.Parse(args, out var error));
        Assert.False(string.IsNullOrEmpty(error));
    }

    [Fact]
    public void TheHelpNamesTheScenarioAndEverySettingsOption()
    {
        Assert.Contains("--scenario FILE", CommandLine.Usage, StringComparison.Ordinal);
        foreach (var key in SettingKeys.All) Assert.Contains(key.Option + " ", CommandLine.Usage, StringComparison.Ordinal);
    }
}
