using Mobrel.Engine.Raylib.Tests.Window;
using Mobrel.Engine.Raylib.Windowing;
using Mobrel.TestSupport.Window;

namespace Mobrel.Engine.Raylib.Tests.Windowing;

public sealed class WindowStartupTests
{
    // The window library's lines that come just before it would crash end the start-up; its other warnings do not.
    [Theory]
    [InlineData("GLFW: Failed to initialize GLFW", true)]
    [InlineData("GLFW: Failed to initialize Window", true)]
    [InlineData("PLATFORM: Failed to initialize graphics device", true)]
    [InlineData("PLATFORM: Failed to initialize graphic device", true)]
    [InlineData("GLAD: Cannot load OpenGL extensions", true)]
    [InlineData("GLFW: Error: 65550 Description: X11: Failed to open display :99", false)]
    [InlineData("GLFW: Failed to get monitor", false)]
    [InlineData("DISPLAY: Trying to enable MSAA x4", false)]
    [InlineData("GLAD: OpenGL extensions loaded successfully", false)]
    [InlineData("", false)]
    public void OnlyAFailedStartUpIsFatal(string line, bool fatal) => Assert.Equal(fatal, WindowStartup.IsFatal(line));

    [Fact]
    public void TheFailureNamesTheDisplayAndWhatTheWindowLibrarySaid()
    {
        var message = WindowStartup.FailureMessage(":99", ["GLFW: Error: 65550 Description: X11: Failed to open display :99", "GLFW: Failed to initialize GLFW"]);

        Assert.StartsWith("Mobrel cannot open its window: the window library could not start on the display ':99' ", message, StringComparison.Ordinal);
        Assert.Contains("(GLFW: Error: 65550 Description: X11: Failed to open display :99; GLFW: Failed to initialize GLFW)", message, StringComparison.Ordinal);
    }
}

/// <summary>The display probe on the display the window tests use.</summary>
[Collection(WindowCollection.Name)]
public sealed class X11ProbeTests(WindowFixture fixture)
{
    [WindowFact]
    public void TheProbeConnectsToALiveDisplayAndFindsOpenGl()
    {
        Assert.True(fixture.Window.IsOpen);
        // A second client beside the open window: the display answers and offers GLX.
        using var probe = X11Probe.Connect(out var problem);
        Assert.Null(problem);
        Assert.NotNull(probe);
    }
}
