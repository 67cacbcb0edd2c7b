/*
 * Feeds DisplayCheck a made-up variable lookup, so the machine's own DISPLAY plays no part: null,
 * empty and blank values all count as no display.
 */
using Mobrel.Engine.Raylib.Windowing;

namespace Mobrel.Engine.Raylib.Tests.Windowing;

public sealed class DisplayCheckTests
{
    [Theory]
    [InlineData(null, false)]
    [InlineData("", false)]
    [InlineData("  ", false)]
    [InlineData(":99", true)]
    public void AWindowNeedsTheDisplayVariable(string? display, bool available)
    {
        var reason = DisplayCheck.MissingDisplayReason(name => name == "DISPLAY" ? display : null);
        // Off Linux only the call itself is exercised.
        if (!OperatingSystem.IsLinux()) return;
        Assert.Equal(available, reason is null);
        if (!available) Assert.Contains("DISPLAY", reason);
    }

}
