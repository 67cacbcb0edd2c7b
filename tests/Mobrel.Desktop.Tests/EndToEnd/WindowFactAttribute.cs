using Mobrel.Engine.Raylib.Hosting;

namespace Mobrel.Desktop.Tests.EndToEnd;

/// <summary>A test that opens the app's window: reported skipped, with the reason, when there is no display.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (DisplayCheck.MissingDisplayReason() is not null)
            Skip = "No display (DISPLAY is not set): the app's window tests run under xvfb-run, as .ci/run does.";
    }
}
