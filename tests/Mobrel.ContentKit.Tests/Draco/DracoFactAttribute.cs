using Mobrel.ContentKit.Draco;

namespace Mobrel.ContentKit.Tests.Draco;

/// <summary>A test of the Draco decoder: reported skipped, with the reason, when this build has none.</summary>
public sealed class DracoFactAttribute : FactAttribute
{
    public DracoFactAttribute()
    {
        if (!DracoNative.Available)
            Skip = "libdraco is not installed, so the Draco decoder was not built (Debian package libdraco-dev, which .ci/run installs).";
    }
}

/// <summary>As <see cref="DracoFactAttribute"/>, for a table of cases.</summary>
public sealed class DracoTheoryAttribute : TheoryAttribute
{
    public DracoTheoryAttribute()
    {
        if (!DracoNative.Available)
            Skip = "libdraco is not installed, so the Draco decoder was not built (Debian package libdraco-dev, which .ci/run installs).";
    }
}
