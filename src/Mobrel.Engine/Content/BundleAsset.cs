namespace Mobrel.Engine.Content;

/// <summary>One asset as the manifest lists it: its name, kind and files by role ("model", "animator", "image", "text").</summary>
internal sealed record BundleAsset(string Name, ContentAssetKind Kind, IReadOnlyDictionary<string, string> Files);
