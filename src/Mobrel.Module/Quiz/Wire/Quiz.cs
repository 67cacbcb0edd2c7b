namespace Mobrel.Module.Quiz.Wire;

/// <summary>The quiz a question of the questions reply belongs to. Read, not consulted.</summary>
public sealed class Quiz
{
    public string? id;
    public int score;
    public string? level;
    public string? type;
    public int published;
    public string? published_at;
    public TextContent? text_content;
}
