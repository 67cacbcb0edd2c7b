using System.Numerics;
using System.Text;
using Mobrel.Engine.Core;

namespace Mobrel.Engine.UI;

/// <summary>Line breaking and text sizes shared by every measurer, so the window and headless runs break lines alike.</summary>
public static class TextLayout
{
    /// <summary>The engine's measurer, or the approximate one when none is attached.</summary>
    public static ITextMeasurer MeasurerFor(GameEngine engine) => engine.TryGetService<ITextMeasurer>() ?? ApproximateTextMeasurer.Instance;

    /// <summary>
    /// Breaks at line feeds (a carriage return before one is dropped), then, when <paramref name="maxWidth"/> is given,
    /// greedily at spaces so each line fits; a single word wider than the line is split between characters. A space
    /// before closing punctuation (French "!", "?", ":", "»") or after an opening guillemet never breaks: a line
    /// holding only "!" reads as a mistake.
    /// </summary>
    public static List<string> BreakLines(string? text, float? maxWidth, Func<string, float> measure)
    {
        var lines = new List<string>();
        foreach (var raw in (text ?? "").Split('\n'))
        {
            var paragraph = raw.EndsWith('\r') ? raw[..^1] : raw;
            if (maxWidth is not { } width || measure(paragraph) <= width)
            {
                lines.Add(paragraph);
                continue;
            }
            var current = new StringBuilder();
            foreach (var word in Words(paragraph))
            {
                var candidate = current.Length == 0 ? word : current + " " + word;
                if (measure(candidate) <= width)
                {
                    current.Clear().Append(candidate);
                    continue;
                }
                if (current.Length > 0)
                {
                    lines.Add(current.ToString());
                    current.Clear();
                }
                // The word alone: split it where it overflows.
                var rest = word;
                while (rest.Length > 1 && measure(rest) > width)
                {
                    int n = FittingPrefix(rest, width, measure);
                    lines.Add(rest[..n]);
                    rest = rest[n..];
                }
                current.Append(rest);
            }
            lines.Add(current.ToString());
        }
        return lines;
    }

    // The paragraph's words at its spaces, with a word of punctuation alone kept with its neighbour: closing marks
    // with the word before them, an opening guillemet with the word after it.
    private static List<string> Words(string paragraph)
    {
        var words = new List<string>();
        bool glueNext = false;
        foreach (var piece in paragraph.Split(' '))
        {
            if (glueNext && words.Count > 0)
            {
                words[^1] += " " + piece;
                glueNext = IsOpening(piece);
                continue;
            }
            if (words.Count > 0 && IsClosingPunctuation(piece)) words[^1] += " " + piece;
            else words.Add(piece);
            glueNext = IsOpening(piece);
        }
        return words;
    }

    /// <summary>Whether a piece of text is only punctuation that closes what comes before it (and not empty).</summary>
    public static bool IsClosingPunctuation(string piece)
    {
        if (piece.Length == 0) return false;
        foreach (var c in piece)
        {
            if (!(char.IsPunctuation(c) || char.IsSymbol(c)) || c is '«' or '¿' or '¡' or '(' or '[' or '“' or '‘') return false;
        }
        return true;
    }

    private static bool IsOpening(string piece) => piece is "«" or "¿" or "¡" or "“";

    /// <summary>Width and height of the text's block of lines.</summary>
    public static Vector2 Measure(ITextMeasurer measurer, string? text, float fontSize, float? maxWidth = null)
    {
        var lines = measurer.BreakLines(text ?? "", fontSize, maxWidth);
        float w = 0;
        foreach (var l in lines) w = MathF.Max(w, measurer.MeasureWidth(l, fontSize));
        return new Vector2(w, lines.Count * measurer.LineHeight(fontSize));
    }

    // Longest prefix (at least one character) that fits.
    private static int FittingPrefix(string s, float width, Func<string, float> measure)
    {
        int lo = 1, hi = s.Length;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) / 2;
            if (measure(s[..mid]) <= width) lo = mid;
            else hi = mid - 1;
        }
        // Keep surrogate pairs together.
        if (char.IsHighSurrogate(s[lo - 1]) && lo < s.Length) lo = lo > 1 ? lo - 1 : lo + 1;
        return lo;
    }
}
