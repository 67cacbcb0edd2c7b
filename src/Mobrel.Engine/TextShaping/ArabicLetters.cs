namespace Mobrel.Engine.TextShaping;

/// <summary>
/// The Arabic letters the shaper knows, with how each joins and where its forms start in Arabic Presentation
/// Forms-B (U+FE70–U+FEFF): isolated first, then final, then (letters joining on both sides) initial and medial.
/// </summary>
internal static class ArabicLetters
{
    public const char Lam = '\u0644';
    public const char Tatweel = '\u0640';
    public const char ZeroWidthJoiner = '\u200D';

    private static readonly Dictionary<char, (char Isolated, ArabicJoining Joining)> Letters = new()
    {
        ['\u0621'] = ('\uFE80', ArabicJoining.None),
        ['\u0622'] = ('\uFE81', ArabicJoining.Right),
        ['\u0623'] = ('\uFE83', ArabicJoining.Right),
        ['\u0624'] = ('\uFE85', ArabicJoining.Right),
        ['\u0625'] = ('\uFE87', ArabicJoining.Right),
        ['\u0626'] = ('\uFE89', ArabicJoining.Dual),
        ['\u0627'] = ('\uFE8D', ArabicJoining.Right),
        ['\u0628'] = ('\uFE8F', ArabicJoining.Dual),
        ['\u0629'] = ('\uFE93', ArabicJoining.Right),
        ['\u062A'] = ('\uFE95', ArabicJoining.Dual),
        ['\u062B'] = ('\uFE99', ArabicJoining.Dual),
        ['\u062C'] = ('\uFE9D', ArabicJoining.Dual),
        ['\u062D'] = ('\uFEA1', ArabicJoining.Dual),
        ['\u062E'] = ('\uFEA5', ArabicJoining.Dual),
        ['\u062F'] = ('\uFEA9', ArabicJoining.Right),
        ['\u0630'] = ('\uFEAB', ArabicJoining.Right),
        ['\u0631'] = ('\uFEAD', ArabicJoining.Right),
        ['\u0632'] = ('\uFEAF', ArabicJoining.Right),
        ['\u0633'] = ('\uFEB1', ArabicJoining.Dual),
        ['\u0634'] = ('\uFEB5', ArabicJoining.Dual),
        ['\u0635'] = ('\uFEB9', ArabicJoining.Dual),
        ['\u0636'] = ('\uFEBD', ArabicJoining.Dual),
        ['\u0637'] = ('\uFEC1', ArabicJoining.Dual),
        ['\u0638'] = ('\uFEC5', ArabicJoining.Dual),
        ['\u0639'] = ('\uFEC9', ArabicJoining.Dual),
        ['\u063A'] = ('\uFECD', ArabicJoining.Dual),
        ['\u0641'] = ('\uFED1', ArabicJoining.Dual),
        ['\u0642'] = ('\uFED5', ArabicJoining.Dual),
        ['\u0643'] = ('\uFED9', ArabicJoining.Dual),
        ['\u0644'] = ('\uFEDD', ArabicJoining.Dual),
        ['\u0645'] = ('\uFEE1', ArabicJoining.Dual),
        ['\u0646'] = ('\uFEE5', ArabicJoining.Dual),
        ['\u0647'] = ('\uFEE9', ArabicJoining.Dual),
        ['\u0648'] = ('\uFEED', ArabicJoining.Right),
        ['\u0649'] = ('\uFEEF', ArabicJoining.Right),
        ['\u064A'] = ('\uFEF1', ArabicJoining.Dual),
    };

    // Lam followed by one of these alefs is written as one sign: its isolated form, the final form after it.
    private static readonly Dictionary<char, char> LamAlef = new()
    {
        ['\u0622'] = '\uFEF5',
        ['\u0623'] = '\uFEF7',
        ['\u0625'] = '\uFEF9',
        ['\u0627'] = '\uFEFB',
    };

    public static bool TryGet(char c, out char isolated, out ArabicJoining joining)
    {
        if (Letters.TryGetValue(c, out var letter))
        {
            (isolated, joining) = letter;
            return true;
        }
        isolated = c;
        joining = ArabicJoining.None;
        return false;
    }

    public static bool TryGetLamAlef(char alef, out char ligature) => LamAlef.TryGetValue(alef, out ligature);

    /// <summary>Vowel signs and other marks sit on a letter without breaking its joins.</summary>
    public static bool IsTransparent(char c) =>
        c is >= '\u0610' and <= '\u061A' or >= '\u064B' and <= '\u065F' or '\u0670'
            or >= '\u06D6' and <= '\u06DC' or >= '\u06DF' and <= '\u06E4' or '\u06E7' or '\u06E8' or >= '\u06EA' and <= '\u06ED';

    /// <summary>Whether this character connects to the letter after it.</summary>
    public static bool JoinsToNext(char? c) =>
        c is Tatweel or ZeroWidthJoiner || (c is { } l && Letters.TryGetValue(l, out var f) && f.Joining == ArabicJoining.Dual);

    /// <summary>Whether this character accepts a connection from the letter before it.</summary>
    public static bool JoinsToPrevious(char? c) =>
        c is Tatweel or ZeroWidthJoiner || (c is { } l && Letters.TryGetValue(l, out var f) && f.Joining != ArabicJoining.None);
}
