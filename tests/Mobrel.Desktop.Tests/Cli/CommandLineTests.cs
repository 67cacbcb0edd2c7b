/*
 * Checks how the desktop command line turns arguments into options. Parse returns an options
 * object and a null error, or null and a reason, and the tests check both sides of that contract.
 * One test covers a full valid line, two theories cover refusals and repeated options, and the
 * last keeps the usage text in step with the settings.
 */
using Mobrel.Desktop.Cli;
using Mobrel.Desktop.Settings;

namespace Mobrel.Desktop.Tests.Cli;

public sealed class CommandLineTests
{
    [Fact]
    public void SendsKeepTheirOrderAndSettingsAreTaken()
    {
        // Each message is one argument, spaces and JSON included. The --headless between the two
        // sends shows that they are collected in order even when they do not stand side by side.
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
        // Settings keep their values as text, so this is the string "false", unlike the Boolean
        // Headless.
        Assert.Equal("false", o.Settings[SettingKeys.ArServicesInstalled]);
    }

    // Each mistake is refused with the reason that belongs to it: the option it concerns and what it needs.
    [Theory]
    [InlineData("--send needs a message", "--send")]
    [InlineData("--script needs a file", "--script")]
    [InlineData("--scenario needs a file", "--scenario")]
    [InlineData("--data-dir needs a folder", "--data-dir")]
    [InlineData("--screenshot needs a file", "--screenshot")]
    [InlineData("--emulation needs a value", "--emulation")]
    [InlineData("--quiz-token needs a value", "--quiz-token")]
    [InlineData("--frames needs a number of frames", "--frames", "0")]
    [InlineData("--frames needs a number of frames", "--frames", "many")]
    [InlineData("--exit-after needs a number of seconds", "--exit-after", "soon")]
    [InlineData("--exit-after needs a number of seconds", "--exit-after", "-1")]
    [InlineData("--exit-after needs a number of seconds", "--exit-after", "Infinity")]
    [InlineData("--size needs WIDTHxHEIGHT", "--size", "540")]
    [InlineData("--size needs WIDTHxHEIGHT", "--size", "10x10")]
    [InlineData("Unknown option '--colour'", "--colour", "blue")]
    [InlineData("Unknown option '--colour'", "--headless", "--colour", "blue")]
    public void MistakesAreRefusedWithTheirOwnReason(string reason, params string[] args)
    {
        // The first value of each case is the expected reason, and the rest are gathered into
        // args. Some values are well formed but out of range: zero frames, a negative or infinite
        // time, and a size of 10x10 are refused with the same reason as unreadable ones.
        Assert.Null(CommandLine.Parse(args, out var error));
        // Only the start is compared, so the message may go on with further detail after the
        // reason.
        Assert.StartsWith(reason, error, StringComparison.Ordinal);
    }

    // A value option given twice keeps its last value; an occurrence without its value is a mistake even when an
    // earlier one had one; a word after a yes-or-no option is not its value; "@file" reads no file of options.
    [Theory]
    [InlineData(null, "--script", "a.txt", "--script", "b.txt")]
    [InlineData("--send needs a message", "--send", "A.b", "--send")]
    [InlineData("--send needs a message", "--send", "--headless")]
    [InlineData("--scenario needs a file", "--scenario", "--frames", "3")]
    [InlineData("--quiz-id needs a value", "--quiz-id", "q1", "--quiz-id")]
    [InlineData("Unknown option 'false'", "--headless", "false")]
    [InlineData("Unknown option '@more.rsp'", "@more.rsp")]
    [InlineData("Unknown option 'b.txt'", "--script", "a.txt", "b.txt")]
    public void RepeatsAndLookalikesAreReadAsBefore(string? reason, params string[] args)
    {
        var o = CommandLine.Parse(args, out var error);
        // A null reason marks a line that must be accepted. This branch expects ScriptPath to be
        // "b.txt", so another accepted case would have to end with that script as well.
        if (reason is null)
        {
            Assert.Null(error);
            Assert.Equal("b.txt", o!.ScriptPath);
            return;
        }
        // No options come back even when earlier arguments were good, as in "--quiz-id q1
        // --quiz-id".
        Assert.Null(o);
        Assert.StartsWith(reason, error, StringComparison.Ordinal);
    }

    [Fact]
    public void TheHelpNamesTheScenarioAndEverySettingsOption()
    {
        Assert.Contains("--scenario FILE", CommandLine.Usage, StringComparison.Ordinal);
        // The added space stops a longer option from standing in for a shorter one that starts the
        // same way. Because the loop runs over SettingKeys.All, a new setting fails here until the
        // usage text names it.
        foreach (var key in SettingKeys.All) Assert.Contains(key.Option + " ", CommandLine.Usage, StringComparison.Ordinal);
    }
}
