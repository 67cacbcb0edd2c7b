namespace Mobrel.Module.Games.WordSearch;

/// <summary>A named text resource: a word list whose name is the level's name.</summary>
public sealed class TextResource
{
    public TextResource(string name, string text)
    {
        Name = name ?? "";
        Text = text ?? "";
    }

    public string Name { get; }

    /// <summary>The whole text, character for character (line feeds included).</summary>
    public string Text { get; }

    public override string ToString() => Name;
}
