namespace Mobrel.Module.Quiz.Wire;

/// <summary>One question of a quiz.</summary>
public sealed class Data
{
    /// <summary>The question's identifier: the last path segment of its answers request.</summary>
    public string? id;

    public int score;
    public string? level;
    public string? type;
    public int active;

    /// <summary>The question's text and its translations.</summary>
    public TextContent? text_content;

    public Quiz? quiz;
    public List<Take>? takes;
}
