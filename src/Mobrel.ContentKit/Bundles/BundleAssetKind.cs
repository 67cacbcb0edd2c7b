namespace Mobrel.ContentKit.Bundles;

/// <summary>The asset kinds a bundle manifest knows.</summary>
public static class BundleAssetKind
{
    public const string Model = "model";
    public const string Texture = "texture";
    public const string Text = "text";
}
