namespace Mobrel.Engine.Raylib.UI;

/// <summary>
/// Breaks text into lines: at line feeds always, and, when wrapping, between words so that no line is wider than
/// the box (a word wider than the box is broken between letters). Spaces at a wrap point are dropped.
/// </summary>
internal static class TextLayout
{
    public static List<TextLine> Layout(string? text, Func<int, float> advance, float maxWidth, bool wrap)
    {
        var lines = new List<TextLine>();
        var paragraphs = (text ?? "").Replace("\r\n", "\n").Split('\n');
        foreach (var paragraph in paragraphs)
        {
            var cps = Codepoints(paragraph);
            if (!wrap || maxWidth <= 0)
            {
                lines.Add(new TextLine(cps, Width(cps, 0, cps.Length, advance)));
                continue;
            }
            WrapParagraph(cps, advance, maxWidth, lines);
        }
        return lines;
    }

    public static int[] Codepoints(string s)
    {
        var list = new List<int>(s.Length);
        foreach (var rune in s.EnumerateRunes()) list.Add(rune.Value == '\t' ? ' ' : rune.Value);
        return list.ToArray();
    }

    private static void WrapParagraph(int[] cps, Func<int, float> advance, float maxWidth, List<TextLine> lines)
    {
        int n = cps.Length;
        if (n == 0)
        {
            lines.Add(new TextLine(Array.Empty<int>(), 0));
            return;
        }
        int i = 0;
        bool wrapped = false;
        while (i < n)
        {
            // A line that starts at a wrap point does not begin with the spaces of the break.
            if (wrapped)
            {
                while (i < n && cps[i] == ' ') i++;
                if (i >= n) return;
            }
            int start = i, lastSpace = -1;
            float width = 0;
            while (i < n)
            {
                float a = advance(cps[i]);
                if (cps[i] == ' ')
                {
                    lastSpace = i;
                }
                else if (width + a > maxWidth && i > start)
                {
                    break;
                }
                width += a;
                i++;
            }
            if (i >= n)
            {
                Add(cps, start, n, advance, lines);
                return;
            }
            int end = i;
            if (lastSpace > start)
            {
                end = lastSpace;
                i = lastSpace + 1;
            }
            Add(cps, start, end, advance, lines);
            wrapped = true;
        }
    }

    private static void Add(int[] cps, int start, int end, Func<int, float> advance, List<TextLine> lines)
    {
        while (end > start && cps[end - 1] == ' ') end--;
        var slice = cps[start..end];
        lines.Add(new TextLine(slice, Width(slice, 0, slice.Length, advance)));
    }

    private static float Width(int[] cps, int start, int end, Func<int, float> advance)
    {
        float w = 0;
        for (int i = start; i < end; i++) w += advance(cps[i]);
        return w;
    }
}
