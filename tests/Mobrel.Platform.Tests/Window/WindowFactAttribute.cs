using Mobrel.Engine.Raylib.Hosting;

namespace Mobrel.Platform.Tests.Window;

/// <summary>A test that needs the real window: reported skipped, with the reason, when there is no display.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (DisplayCheck.MissingDisplayReason() is not null)
            Skip = "No display (DISPLAY is not set): window tests run under xvfb-run, as .ci/run does.";
    }
}
