using SkiaSharp;

namespace Mobrel.ContentKit.Items;

/// <summary>One AR content item: a content key, its labels and the model built for it.</summary>
public abstract class ArItem
{
    /// <summary>Scale that hides a part: small enough to vanish, never zero so transforms stay invertible.</summary>
    public const float Hidden = 0.0001f;

    public abstract string Key { get; }

    public abstract IReadOnlyList<LabelText> Labels { get; }

    /// <summary>Colour of the name sign.</summary>
    public abstract SKColor SignColour { get; }

    public abstract ArModel Build();
}
