/*
 * Looks up the shell's title and back caption by language code, falling back to English for a code
 * it does not hold.
 */
namespace Mobrel.Desktop.Shell;

/// <summary>The shell's own words in the catalogue's languages.</summary>
public static class ShellTexts
{
    /// <summary>
    /// The "en" entry must stay: Pick indexes it directly, so unknown codes would throw without it.
    /// </summary>
    private static readonly Dictionary<string, (string Title, string Back)> Texts = new()
    {
        ["en"] = ("What shall we explore?", "Back"),
        ["fr"] = ("Qu'allons-nous découvrir ?", "Retour"),
        ["es"] = ("¿Qué vamos a explorar?", "Volver"),
        ["ar"] = ("ماذا سنستكشف؟", "رجوع"),
    };

    public static string Title(string language) => Pick(language).Title;

    public static string Back(string language) => Pick(language).Back;

    private static (string Title, string Back) Pick(string language) => Texts.TryGetValue(language, out var t) ? t : Texts["en"];
}
