using Mobrel.Engine.Raylib.Windowing;

namespace Mobrel.TestSupport.Window;

/// <summary>A test that needs the real window: reported skipped, with the reason, when there is no display.</summary>
/// <remarks>CI counts skips whose reason starts with "No display" as window tests that did not run: keep those words.</remarks>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (DisplayCheck.MissingDisplayReason() is not null) Skip = WindowSkip.Reason;
    }
}

/// <summary>A table of window tests: reported skipped, with the reason, when there is no display.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (DisplayCheck.MissingDisplayReason() is not null) Skip = WindowSkip.Reason;
    }
}

/// <summary>The one reason a window test gives for skipping.</summary>
public static class WindowSkip
{
    public const string Reason = "No display (DISPLAY is not set): window tests run under xvfb-run, as .ci/run does.";
}
