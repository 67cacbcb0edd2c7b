namespace Mobrel.Module.Quiz.Wire;

/// <summary>A text translated into one language.</summary>
public sealed class Translation
{
    /// <summary>The translated text (null when the translation has none).</summary>
    public string? name_translation;

    public string? description_translation;

    /// <summary>The translation's language; one without a language never matches.</summary>
    public Language? language;
}
