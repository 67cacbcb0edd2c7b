/*
 * Checks --screenshot by the exit code, the output streams and the file left on disk. The window
 * tests start the app as a process of its own through AppProcess, while the headless refusal calls
 * DesktopApp.RunAsync in this process, as it needs no display. A good run exits with 0 and leaves
 * a picture of the window's size; a failed one leaves no file and gives its reason on stderr.
 */
using Mobrel.Desktop.App;
using Mobrel.Engine.Imaging;
using Mobrel.TestSupport.Window;

namespace Mobrel.Desktop.Tests.EndToEnd;

/// <summary>--screenshot PATH --frames N writes the PNG of frame N or ends with a non-zero code and the reason.</summary>
public sealed class ScreenshotOptionTests
{
    /// <summary>
    /// Decodes the file instead of only looking for it, so a file that exists but is no readable
    /// picture fails the test with the decoder's own error.
    /// </summary>
    private static (int Width, int Height) SizeOf(string path)
    {
        Assert.True(File.Exists(path), "no screenshot at " + path);
        var picture = ImageCodec.DecodeToTexture(File.ReadAllBytes(path), out var error) ?? throw new Xunit.Sdk.XunitException(error);
        return (picture.Width, picture.Height);
    }

    [WindowFact]
    public void FrameNIsWrittenBeforeTheCatalogueShowsAndWithMessagesSent()
    {
        using var temp = new TempFolder();
        // Frame 20 is still the splash; frame 200 is the word-search menu opened by a message.
        var splash = temp.File("splash.png");
        var (exit, _, stderr) = AppProcess.Run(temp.Path, "--screenshot", splash, "--frames", "20", "--data-dir", temp.Path);
        Assert.True(exit == 0, stderr);
        // No --size was given, so this is the default window size; the second run below passes
        // 960x540 and its picture must follow.
        Assert.Equal((540, 960), SizeOf(splash));

        var menu = temp.File("ws.png");
        (exit, var stdout, stderr) = AppProcess.Run(temp.Path, "--send", "SceneChanger.Changescene WordSearchMenu",
            "--screenshot", menu, "--frames", "200", "--size", "960x540", "--data-dir", temp.Path);
        Assert.True(exit == 0, stderr);
        // The event shows that the sent message really opened the scene, which the picture's size
        // alone would not.
        Assert.Contains("""{"event":"sceneLoaded","scene":"WordSearchMenu"}""", stdout);
        Assert.Equal((960, 540), SizeOf(menu));
    }

    [WindowFact]
    public void AScreenshotThatCannotBeWrittenEndsTheRunWithACodeAndTheReason()
    {
        using var temp = new TempFolder();
        // A file where the screenshot's folder should be: the PNG cannot be written there.
        File.WriteAllText(temp.File("blocker"), "not a folder");
        // A path below a regular file cannot be created whatever rights the user has, so the write
        // fails on every machine.
        var shot = Path.Combine(temp.File("blocker"), "shot.png");

        var (exit, _, stderr) = AppProcess.Run(temp.Path, "--screenshot", shot, "--frames", "10", "--data-dir", temp.Path);

        Assert.Equal(WindowShell.ScreenshotMissingExitCode, exit);
        // Two reports are expected: the failed write itself, then the missing file that decides
        // the exit code.
        Assert.Contains("Could not write the screenshot to " + shot, stderr);
        Assert.Contains("No screenshot was written to " + shot, stderr);
        Assert.False(File.Exists(shot));
    }

    [WindowFact]
    public void ARunThatEndsBeforeTheFrameIsNoSuccess()
    {
        using var temp = new TempFolder();
        // The script quits at once, so frame 5000 is never reached and no write is even tried; the
        // exit code is still the one for a missing screenshot.
        File.WriteAllText(temp.File("quit.txt"), "quit\n");
        var shot = temp.File("late.png");

        var (exit, _, stderr) = AppProcess.Run(temp.Path, "--script", temp.File("quit.txt"), "--screenshot", shot, "--frames", "5000", "--data-dir", temp.Path);

        Assert.Equal(WindowShell.ScreenshotMissingExitCode, exit);
        Assert.Contains("No screenshot was written to " + shot, stderr);
        Assert.False(File.Exists(shot));
    }

    [Fact]
    public async Task ScreenshotWithoutAWindowIsRefusedAtOnce()
    {
        using var temp = new TempFolder();
        var stdout = new StringWriter();
        var stderr = new StringWriter();

        // The option pair is refused before any frame runs, so x.png is only a name here.
        int exit = await DesktopApp.RunAsync(["--headless", "--screenshot", temp.File("x.png"), "--frames", "5"], stdout, stderr, null);

        Assert.Equal(2, exit);
        Assert.Contains("--screenshot needs the window", stderr.ToString());
    }
}
