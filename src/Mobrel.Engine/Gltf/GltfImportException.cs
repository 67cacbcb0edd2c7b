namespace Mobrel.Engine.Gltf;

/// <summary>A model that cannot be imported; the message says why, for the log.</summary>
internal sealed class GltfImportException(string message) : Exception(message);
