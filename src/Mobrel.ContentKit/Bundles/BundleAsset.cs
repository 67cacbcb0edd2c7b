namespace Mobrel.ContentKit.Bundles;

/// <summary>One asset of a bundle manifest: its name, its kind and the archive entries that hold it.</summary>
public sealed record BundleAsset(string Name, string Kind, IReadOnlyList<KeyValuePair<string, string>> Files);
