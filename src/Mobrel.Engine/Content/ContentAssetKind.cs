namespace Mobrel.Engine.Content;

/// <summary>What an asset of a content bundle loads as.</summary>
public enum ContentAssetKind
{
    /// <summary>A glTF binary model, loaded as an object template (with an animator when the bundle has a controller for it).</summary>
    Model,

    /// <summary>A PNG or JPEG image, loaded as a texture.</summary>
    Texture,

    /// <summary>A UTF-8 text, loaded as a <see cref="TextAsset"/>.</summary>
    Text,
}
