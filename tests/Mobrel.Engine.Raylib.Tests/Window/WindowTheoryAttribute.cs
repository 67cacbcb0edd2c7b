using Mobrel.Engine.Raylib.Hosting;

namespace Mobrel.Engine.Raylib.Tests.Window;

/// <summary>A table of window tests: reported skipped, with the reason, when there is no display.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (DisplayCheck.MissingDisplayReason() is not null)
            Skip = "No display (DISPLAY is not set): window tests run under xvfb-run, as .ci/run does.";
    }
}
