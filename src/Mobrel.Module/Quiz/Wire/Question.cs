namespace Mobrel.Module.Quiz.Wire;

/// <summary>The question an answer belongs to. Read, not consulted.</summary>
public sealed class Question
{
    public string? id;
    public int score;
    public string? level;
    public string? type;
    public int active;
    public TextContent? text_content;
    public AnswerQuiz? quiz;
    public DateTime created_at;
    public DateTime updated_at;
}
