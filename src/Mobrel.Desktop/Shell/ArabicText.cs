using System.Text;

namespace Mobrel.Desktop.Shell;

/// <summary>
/// Prepares Arabic words for a text drawer that neither joins letters nor runs right to left: each letter takes the
/// presentation form of its place in the word (isolated, final, initial, medial), lam and alef become one sign, and
/// the line is put in drawing order. The shell's titles are short phrases without marks, which this covers.
/// </summary>
public static class ArabicText
{
    // Letter → its isolated presentation form; the final form follows it, and for letters that join on both sides
    // the initial and medial forms follow that.
    private static readonly Dictionary<char, (char Isolated, bool JoinsBothSides)> Forms = new()
    {
        ['\u0621'] = ('\uFE80', false), ['\u0622'] = ('\uFE81', false), ['\u0623'] = ('\uFE83', false),
        ['\u0624'] = ('\uFE85', false), ['\u0625'] = ('\uFE87', false), ['\u0626'] = ('\uFE89', true),
        ['\u0627'] = ('\uFE8D', false), ['\u0628'] = ('\uFE8F', true), ['\u0629'] = ('\uFE93', false),
        ['\u062A'] = ('\uFE95', true), ['\u062B'] = ('\uFE99', true), ['\u062C'] = ('\uFE9D', true),
        ['\u062D'] = ('\uFEA1', true), ['\u062E'] = ('\uFEA5', true), ['\u062F'] = ('\uFEA9', false),
        ['\u0630'] = ('\uFEAB', false), ['\u0631'] = ('\uFEAD', false), ['\u0632'] = ('\uFEAF', false),
        ['\u0633'] = ('\uFEB1', true), ['\u0634'] = ('\uFEB5', true), ['\u0635'] = ('\uFEB9', true),
        ['\u0636'] = ('\uFEBD', true), ['\u0637'] = ('\uFEC1', true), ['\u0638'] = ('\uFEC5', true),
        ['\u0639'] = ('\uFEC9', true), ['\u063A'] = ('\uFECD', true), ['\u0641'] = ('\uFED1', true),
        ['\u0642'] = ('\uFED5', true), ['\u0643'] = ('\uFED9', true), ['\u0644'] = ('\uFEDD', true),
        ['\u0645'] = ('\uFEE1', true), ['\u0646'] = ('\uFEE5', true), ['\u0647'] = ('\uFEE9', true),
        ['\u0648'] = ('\uFEED', false), ['\u0649'] = ('\uFEEF', false), ['\u064A'] = ('\uFEF1', true),
    };

    private static readonly Dictionary<char, char> LamAlef = new()
    {
        ['\u0622'] = '\uFEF5', ['\u0623'] = '\uFEF7', ['\u0625'] = '\uFEF9', ['\u0627'] = '\uFEFB',
    };

    private const char Lam = '\u0644';

    public static bool HasArabic(string text) => text.Any(c => Forms.ContainsKey(c));

    /// <summary>The text ready to draw left to right; text without Arabic letters comes back unchanged.</summary>
    public static string ForDisplay(string text)
    {
        if (!HasArabic(text)) return text;
        var shaped = new StringBuilder();
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (!Forms.TryGetValue(c, out var form))
            {
                shaped.Append(c);
                continue;
            }
            bool fromPrevious = i > 0 && JoinsForward(text[i - 1]);
            if (c == Lam && i + 1 < text.Length && LamAlef.TryGetValue(text[i + 1], out var ligature))
            {
                shaped.Append((char)(ligature + (fromPrevious ? 1 : 0)));
                i++;
                continue;
            }
            bool toNext = form.JoinsBothSides && i + 1 < text.Length && Forms.ContainsKey(text[i + 1]);
            int offset = (fromPrevious, toNext) switch
            {
                (false, false) => 0,
                (true, false) => 1,
                (false, true) => 2,
                (true, true) => 3,
            };
            shaped.Append((char)(form.Isolated + offset));
        }
        var chars = shaped.ToString().ToCharArray();
        Array.Reverse(chars);
        return new string(chars);
    }

    private static bool JoinsForward(char c) => Forms.TryGetValue(c, out var f) && f.JoinsBothSides;
}
