namespace Mobrel.Module.Quiz.Wire;

/// <summary>A language as the quiz service names it.</summary>
public sealed class Language
{
    public string? name;

    /// <summary>Compared with the client's language code, exactly.</summary>
    public string? code;
}
