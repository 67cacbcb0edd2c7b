using System.Text;

namespace Mobrel.ContentKit.Imaging;

/// <summary>
/// Turns Arabic text into the presentation forms each letter takes in its word (isolated, final, initial, medial),
/// joins lam with alef, and puts the result in visual (left-to-right drawing) order. Enough for the labels, which
/// are single words or short phrases; text without Arabic letters is returned unchanged.
/// </summary>
public static class ArabicShaper
{
    // Letter → first presentation form (isolated); dual-joining letters have four forms, right-joining ones two.
    private static readonly Dictionary<char, (char Isolated, bool Dual)> Forms = new()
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

    // Lam followed by one of these alefs becomes one ligature (isolated form; the final form follows it).
    private static readonly Dictionary<char, char> LamAlef = new()
    {
        ['\u0622'] = '\uFEF5', ['\u0623'] = '\uFEF7', ['\u0625'] = '\uFEF9', ['\u0627'] = '\uFEFB',
    };

    private const char Lam = '\u0644';
    private const char Tatweel = '\u0640';

    public static bool HasArabic(string text) => text.Any(IsArabic);

    public static string Shape(string text)
    {
        if (!HasArabic(text))
            return text;
        var logical = new StringBuilder();
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (!Forms.TryGetValue(c, out var form))
            {
                logical.Append(c);
                continue;
            }
            // Hamza stands alone whatever comes before it.
            var joinsBefore = c != '\u0621' && JoinsForward(Previous(text, i));
            if (c == Lam && i + 1 < text.Length && LamAlef.TryGetValue(text[i + 1], out var ligature))
            {
                logical.Append((char)(ligature + (joinsBefore ? 1 : 0)));
                i++;
                continue;
            }
            var joinsAfter = form.Dual && JoinsBackward(Next(text, i));
            int offset;
            if (joinsBefore && joinsAfter)
                offset = 3;
            else if (joinsBefore)
                offset = 1;
            else if (joinsAfter)
                offset = 2;
            else
                offset = 0;
            logical.Append((char)(form.Isolated + offset));
        }
        return Visual(logical.ToString());
    }

    private static bool IsArabic(char c) => c is >= '\u0600' and <= '\u06FF' or >= '\uFE70' and <= '\uFEFF';

    private static bool IsTransparent(char c) => c is >= '\u064B' and <= '\u065F' or '\u0670';

    private static char? Previous(string text, int i)
    {
        for (var k = i - 1; k >= 0; k--)
        {
            if (!IsTransparent(text[k]))
                return text[k];
        }
        return null;
    }

    private static char? Next(string text, int i)
    {
        for (var k = i + 1; k < text.Length; k++)
        {
            if (!IsTransparent(text[k]))
                return text[k];
        }
        return null;
    }

    /// <summary>Whether a letter joins to the letter after it (dual-joining letters and tatweel do).</summary>
    private static bool JoinsForward(char? c) => c == Tatweel || (c is { } l && Forms.TryGetValue(l, out var f) && f.Dual);

    /// <summary>Whether a letter accepts a join from the letter before it.</summary>
    private static bool JoinsBackward(char? c) => c == Tatweel || (c is { } l && Forms.ContainsKey(l) && l != '\u0621');

    /// <summary>
    /// Right-to-left runs reversed into drawing order; runs of Latin letters and digits inside keep their order.
    /// </summary>
    private static string Visual(string logical)
    {
        var runs = new List<string>();
        var run = new StringBuilder();
        bool? runIsLtr = null;
        foreach (var c in logical)
        {
            var ltr = char.IsAsciiLetterOrDigit(c);
            var neutral = char.IsWhiteSpace(c) || char.IsPunctuation(c);
            if (!neutral && runIsLtr is { } current && current != ltr)
            {
                runs.Add(runIsLtr == true ? run.ToString() : Reverse(run.ToString()));
                run.Clear();
            }
            if (!neutral)
                runIsLtr = ltr;
            run.Append(c);
        }
        runs.Add(runIsLtr == true ? run.ToString() : Reverse(run.ToString()));
        runs.Reverse();
        return string.Concat(runs);
    }

    private static string Reverse(string s)
    {
        var chars = s.ToCharArray();
        Array.Reverse(chars);
        return new string(chars);
    }
}
