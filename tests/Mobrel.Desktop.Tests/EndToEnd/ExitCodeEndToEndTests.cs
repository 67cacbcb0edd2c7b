using Mobrel.Desktop.Cli;
using Mobrel.Engine.Raylib.Hosting;

namespace Mobrel.Desktop.Tests.EndToEnd;

/// <summary>The built app as a process, where it ends without a window: the help, and no display to open one on.</summary>
public sealed class ExitCodeEndToEndTests
{
    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    public void TheHelpIsPrintedOnStandardOutputAndNothingStarts(string option)
    {
        using var temp = new TempFolder();
        // No display either: the help must not need one.
        var run = AppProcess.Run(temp.Path, new Dictionary<string, string?> { ["DISPLAY"] = null }, option, "--data-dir", temp.Path);

        run.AssertExit(0);
        Assert.Equal(CommandLine.Usage.TrimEnd(), run.Stdout.TrimEnd());
        Assert.Equal("", run.Stderr);
        // Nothing started: no services announced, no log file written.
        Assert.False(File.Exists(temp.File("mobrel.log")), "the help run wrote a log");
    }

    // The window's start-up explains a display it cannot use and ends with the no-display code, never a crash.
    [Theory]
    [InlineData(null, "no display (the DISPLAY environment variable is not set)")]
    [InlineData(":7777", "the display ':7777' does not answer")]
    public void WithoutAUsableDisplayTheAppSaysWhyAndExitsWithTheNoDisplayCode(string? display, string why)
    {
        using var temp = new TempFolder();

        var run = AppProcess.Run(temp.Path, new Dictionary<string, string?> { ["DISPLAY"] = display }, "--data-dir", temp.Path, "--frames", "5");

        run.AssertExit(DisplayCheck.NoDisplayExitCode);
        Assert.Contains("Mobrel cannot open its window: " + why, run.Stderr, StringComparison.Ordinal);
    }

    [Fact]
    public void WithoutADisplayTheHeadlessRunStillWorks()
    {
        using var temp = new TempFolder();

        var run = AppProcess.Run(temp.Path, new Dictionary<string, string?> { ["DISPLAY"] = null }, "--headless", "--data-dir", temp.Path, "--exit-after", "0.5");

        run.AssertExit(0);
        Assert.Contains("""{"event":"sceneLoaded","scene":"Entry"}""", run.Stdout, StringComparison.Ordinal);
        Assert.DoesNotContain("cannot open its window", run.Stderr, StringComparison.Ordinal);
    }
}
