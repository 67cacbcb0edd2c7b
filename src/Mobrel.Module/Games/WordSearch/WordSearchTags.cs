namespace Mobrel.Module.Games.WordSearch;

/// <summary>The engine tags a letter object wears during and after drags.</summary>
public static class WordSearchTags
{
    /// <summary>Part of the current drag.</summary>
    public const string Selected = "Selected";

    /// <summary>Part of a found word, for good.</summary>
    public const string Completed = "Completed";

    /// <summary>Was part of a drag that found nothing; selectable again.</summary>
    public const string NotSelected = "notSelected";
}
