namespace Mobrel.ContentKit.Bundles;

/// <summary>The limits a bundle reader enforces; the writer refuses to build a bundle that breaks one.</summary>
public static class BundleLimits
{
    public const int MaxEntries = 256;
    public const long MaxUnpackedBytes = 64L * 1024 * 1024;
    public const int MaxManifestBytes = 1024 * 1024;
}
