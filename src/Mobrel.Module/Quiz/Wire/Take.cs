namespace Mobrel.Module.Quiz.Wire;

/// <summary>A student's take of a quiz. Read, not consulted.</summary>
public sealed class Take
{
    public string? id;
    public string? student_id;
    public string? quiz_id;
}
