using System.Text.RegularExpressions;

namespace Mobrel.Module.Bridge;

/// <summary>
/// What a language code from the host may be: a short tag, a primary language of two or three letters with at most
/// two subtags ("fr", "pt-BR", "zh_Hant_TW"). Anything else (a path, a sentence, a thousand characters) is no
/// language: it is refused where it arrives rather than carried into material names and log lines.
/// </summary>
public static partial class LanguageTag
{
    /// <summary>Whether <paramref name="code"/> is a language tag; the empty code ("no language") counts as one.</summary>
    public static bool IsValid(string? code) => code is null || code.Length == 0 || Tag().IsMatch(code);

    [GeneratedRegex("^[A-Za-z]{2,3}(?:[-_][A-Za-z0-9]{2,8}){0,2}\\z", RegexOptions.CultureInvariant, matchTimeoutMilliseconds: 100)]
    private static partial Regex Tag();
}
