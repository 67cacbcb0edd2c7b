using Mobrel.Engine.Content;

namespace Mobrel.ContentKit.Bundles;

/// <summary>
/// The limits the bundle reader enforces, taken from the reader itself; the writer refuses to build a bundle that
/// breaks one.
/// </summary>
public static class BundleLimits
{
    /// <summary>Most entries an archive may hold, the manifest included.</summary>
    public const int MaxEntries = ContentBundle.MaxEntries;

    /// <summary>Most bytes all entries may unpack to together.</summary>
    public const long MaxUnpackedBytes = ContentBundle.MaxUnpackedBytes;

    /// <summary>Largest manifest the reader accepts, in bytes.</summary>
    public const int MaxManifestBytes = ContentBundle.MaxManifestBytes;
}
