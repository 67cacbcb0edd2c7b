namespace Mobrel.Engine.Content;

/// <summary>A text resource: a name and its UTF-8 text.</summary>
public sealed class TextAsset
{
    public TextAsset(string name, string text)
    {
        Name = name ?? "";
        Text = text ?? "";
    }

    public string Name { get; }

    public string Text { get; }

    public override string ToString() => Text;
}
