namespace Mobrel.Engine.Content;

/// <summary>A text resource: a name and its UTF-8 text.</summary>
public sealed class TextAsset
{
    /// <summary>A text asset; null name or text is taken as empty.</summary>
    public TextAsset(string name, string text)
    {
        Name = name ?? "";
        Text = text ?? "";
    }

    /// <summary>The asset's name in its bundle.</summary>
    public string Name { get; }

    /// <summary>The whole text, decoded from UTF-8.</summary>
    public string Text { get; }

    /// <summary>The text itself, so a text asset can be logged or shown as is.</summary>
    public override string ToString() => Text;
}
