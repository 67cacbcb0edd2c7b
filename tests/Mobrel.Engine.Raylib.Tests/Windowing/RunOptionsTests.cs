/*
 * Pins how RunOptions.Parse reads a command line: good input gives options and a null error, bad
 * input gives null and an error that starts with the option at fault.
 */
using Mobrel.Engine.Raylib.Windowing;

namespace Mobrel.Engine.Raylib.Tests.Windowing;

public sealed class RunOptionsTests
{
    /// <summary>
    /// A screenshot alone brings in the default frame count; options such as --language must pass
    /// without an error.
    /// </summary>
    [Theory]
    [InlineData(new string[0], null, null)]
    [InlineData(new[] { "--screenshot", "a.png" }, "a.png", RunOptions.DefaultScreenshotFrames)]
    [InlineData(new[] { "--screenshot", "a.png", "--frames", "5" }, "a.png", 5)]
    [InlineData(new[] { "--frames", "12" }, null, 12)]
    [InlineData(new[] { "--language", "fr", "--frames", "2", "--send", "X.Y z" }, null, 2)]
    public void ReadsItsOwnOptionsAndLeavesTheRest(string[] args, string? screenshot, int? frames)
    {
        var o = RunOptions.Parse(args, out var error);
        Assert.Null(error);
        Assert.NotNull(o);
        Assert.Equal(screenshot, o!.ScreenshotPath);
        Assert.Equal(frames, o.Frames);
    }

    /// <summary>
    /// In the second row --frames must not be taken as the screenshot's path. Counts must be whole
    /// and above zero.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--screenshot" }, "--screenshot")]
    [InlineData(new[] { "--screenshot", "--frames", "3" }, "--screenshot")]
    [InlineData(new[] { "--frames" }, "--frames")]
    [InlineData(new[] { "--frames", "0" }, "--frames")]
    [InlineData(new[] { "--frames", "ten" }, "--frames")]
    [InlineData(new[] { "--frames", "-4" }, "--frames")]
    public void MalformedOptionsAreRefusedWithTheReason(string[] args, string option)
    {
        Assert.Null(RunOptions.Parse(args, out var error));
        Assert.StartsWith(option, error);
    }
}
