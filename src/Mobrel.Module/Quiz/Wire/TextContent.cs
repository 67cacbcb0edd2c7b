namespace Mobrel.Module.Quiz.Wire;

/// <summary>A text in its source language with its translations.</summary>
public sealed class TextContent
{
    public string? id;

    /// <summary>Shown when no translation applies.</summary>
    public string? original_text;

    public string? original_description;
    public Language? original_language;

    /// <summary>The text's translations; null or empty when it has none.</summary>
    public List<Translation>? translations;
}
