using System.Text;

namespace Mobrel.Engine.TextShaping;

/// <summary>
/// Prepares Arabic for a text drawer that puts one glyph after another from left to right, joining nothing: each
/// letter takes the presentation form of its place in the word (isolated, final, initial, medial; Arabic
/// Presentation Forms-B), lam and alef become one sign, and the line is put in drawing order, right-to-left runs
/// reversed while digits and Latin words keep their order (<see cref="BidiLine"/>). Vowel marks end up just before
/// their letter, where a font made for Arabic draws a zero-width mark onto the letter that follows it.
/// </summary>
public static class ArabicShaper
{
    /// <summary>
    /// Whether <paramref name="text"/> holds Arabic in the order it is written (U+0600–U+06FF) that
    /// <see cref="Shape"/> would change. Text that already holds presentation forms was shaped before and counts as
    /// drawing-ready, so shaping twice changes nothing.
    /// </summary>
    public static bool NeedsShaping(string? text)
    {
        if (string.IsNullOrEmpty(text)) return false;
        bool arabic = false;
        foreach (char c in text)
        {
            if (IsPresentationForm(c)) return false;
            if (c is >= '\u0600' and <= '\u06FF') arabic = true;
        }
        return arabic;
    }

    /// <summary>
    /// One line (no line feeds) ready to draw from left to right: letters joined and the line in drawing order.
    /// Text that does not <see cref="NeedsShaping">need shaping</see> comes back as the same string.
    /// </summary>
    public static string Shape(string? line)
    {
        if (line is null) return "";
        return NeedsShaping(line) ? BidiLine.ToDrawingOrder(JoinLetters(line)) : line;
    }

    /// <summary>
    /// The letters replaced by the forms their neighbours call for, still in the order written. Marks between
    /// letters do not break a join; hamza never joins; tatweel and the zero-width joiner join on both sides.
    /// </summary>
    public static string JoinLetters(string text)
    {
        var shaped = new StringBuilder(text.Length);
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (!ArabicLetters.TryGet(c, out char isolated, out var joining))
            {
                shaped.Append(c);
                continue;
            }
            bool joinsBefore = joining != ArabicJoining.None && ArabicLetters.JoinsToNext(Neighbour(text, i, -1, out _));
            if (c == ArabicLetters.Lam && Neighbour(text, i, +1, out int next) is { } alef && ArabicLetters.TryGetLamAlef(alef, out char ligature))
            {
                shaped.Append((char)(ligature + (joinsBefore ? 1 : 0)));
                // Marks written between the lam and the alef go on the ligature.
                shaped.Append(text, i + 1, next - i - 1);
                i = next;
                continue;
            }
            bool joinsAfter = joining == ArabicJoining.Dual && ArabicLetters.JoinsToPrevious(Neighbour(text, i, +1, out _));
            int form = (joinsBefore, joinsAfter) switch
            {
                (false, false) => 0,
                (true, false) => 1,
                (false, true) => 2,
                (true, true) => 3,
            };
            shaped.Append((char)(isolated + form));
        }
        return shaped.ToString();
    }

    private static bool IsPresentationForm(char c) => c is >= '\uFB50' and <= '\uFDFF' or >= '\uFE70' and <= '\uFEFC';

    // The nearest character before (step -1) or after (+1) that is not a mark, with its index.
    private static char? Neighbour(string text, int i, int step, out int index)
    {
        for (index = i + step; index >= 0 && index < text.Length; index += step)
        {
            if (!ArabicLetters.IsTransparent(text[index])) return text[index];
        }
        return null;
    }
}
