using Mobrel.Engine.Imaging;

namespace Mobrel.Engine.Tests.Imaging;

/// <summary>A test of the native JPEG encoder: reported skipped, with the reason, when libturbojpeg is missing.</summary>
public sealed class TurboJpegFactAttribute : FactAttribute
{
    public TurboJpegFactAttribute()
    {
        if (!TurboJpeg.Available)
            Skip = "libturbojpeg is not installed (Debian package libturbojpeg0, which .ci/run installs).";
    }
}
