using Mobrel.Engine.Core;

namespace Mobrel.Engine.Content;

/// <summary>
/// Marks the root of a template loaded from a content bundle; copies carry it too, which lets
/// <see cref="ContentBundle.Unload"/> find every object made from the bundle when it destroys them.
/// </summary>
public sealed class ContentBundleOrigin : Component
{
    /// <summary>The bundle the template came from.</summary>
    public ContentBundle? Bundle { get; internal set; }

    /// <summary>The asset name the template was loaded by.</summary>
    public string AssetName { get; internal set; } = "";
}
