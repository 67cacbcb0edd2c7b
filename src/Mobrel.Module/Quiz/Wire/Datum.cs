namespace Mobrel.Module.Quiz.Wire;

/// <summary>One answer of a question.</summary>
public sealed class Datum
{
    /// <summary>The answer's identifier; its button is named after it.</summary>
    public string? id;

    /// <summary>1 marks the right answer; every other value a wrong one.</summary>
    public int correct;

    /// <summary>Written to the log at hand-over, not otherwise used.</summary>
    public int active;

    /// <summary>The answer's text and its translations.</summary>
    public TextContent? text_content;

    public Question? question;
    public DateTime created_at;
    public DateTime updated_at;
}
