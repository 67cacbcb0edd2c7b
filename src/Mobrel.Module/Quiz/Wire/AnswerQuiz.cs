using System.Text.Json;

namespace Mobrel.Module.Quiz.Wire;

/// <summary>
/// The quiz as nested in an answer's question. Read, not consulted. Its schedule members hold any JSON value (a
/// date, null, a number), kept as read; its timestamps are plain text here, unlike those of <see cref="Question"/>.
/// </summary>
public sealed class AnswerQuiz
{
    public string? id;
    public int score;
    public string? level;
    public string? type;
    public int published;
    public string? published_at;
    public JsonElement? starts_at;
    public JsonElement? ends_at;
    public TextContent? text_content;
    public string? created_at;
    public string? updated_at;
}
