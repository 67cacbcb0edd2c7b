namespace Mobrel.Engine.TextShaping;

/// <summary>
/// Puts one line of mixed right-to-left and left-to-right text into drawing order, as the Unicode bidirectional
/// algorithm does for a line without explicit embeddings: the first letter decides the line's direction, numbers
/// and Latin words inside Arabic keep their own order, spaces and punctuation take the direction of the text around
/// them, and brackets in right-to-left runs are mirrored. A surrogate pair stays whole. A combining mark turns round
/// with its run, so in Arabic it comes just before its letter: where fonts made for Arabic (DejaVu Sans among them)
/// draw a zero-width mark, at the left edge of the letter that follows.
/// </summary>
public static class BidiLine
{
    private static readonly Dictionary<char, char> Mirrors = new()
    {
        ['('] = ')',
        [')'] = '(',
        ['['] = ']',
        [']'] = '[',
        ['{'] = '}',
        ['}'] = '{',
        ['<'] = '>',
        ['>'] = '<',
        ['«'] = '»',
        ['»'] = '«',
        ['‹'] = '›',
        ['›'] = '‹',
    };

    /// <summary>The line's characters in the order to draw them from left to right.</summary>
    public static string ToDrawingOrder(string line)
    {
        if (line.Length == 0) return line;
        var (starts, types) = Classify(line);
        int n = types.Length;
        int paragraph = ParagraphLevel(types);
        var edge = paragraph == 1 ? BidiClass.R : BidiClass.L;
        ResolveWeak(types, edge);
        ResolveNeutral(types, edge, paragraph);
        var levels = new int[n];
        for (int i = 0; i < n; i++) levels[i] = Level(types[i], paragraph);
        if (levels.All(l => l == 0)) return line;
        return Reorder(line, starts, levels);
    }

    private static (int[] Starts, BidiClass[] Types) Classify(string line)
    {
        var starts = new List<int>(line.Length);
        var types = new List<BidiClass>(line.Length);
        for (int i = 0; i < line.Length; i++)
        {
            int cp = line[i];
            starts.Add(i);
            if (char.IsHighSurrogate(line[i]) && i + 1 < line.Length && char.IsLowSurrogate(line[i + 1]))
            {
                cp = char.ConvertToUtf32(line[i], line[i + 1]);
                i++;
            }
            types.Add(ClassOf(cp));
        }
        return (starts.ToArray(), types.ToArray());
    }

    private static BidiClass ClassOf(int cp)
    {
        switch (cp)
        {
            case >= '0' and <= '9': return BidiClass.EN;
            case '+' or '-' or '\u2212': return BidiClass.ES;
            case '#' or '$' or '%' or '°' or '¢' or '£' or '¥' or '€' or '‰' or '\u066A': return BidiClass.ET;
            case ',' or '.' or ':' or '/' or '\u00A0' or '\u060C': return BidiClass.CS;
            case >= 0x0660 and <= 0x0669 or 0x066B or 0x066C or >= 0x0600 and <= 0x0605: return BidiClass.AN;
            case >= 0x06F0 and <= 0x06F9: return BidiClass.EN;
            case >= 0x0590 and <= 0x05FF: return IsMark(cp) ? BidiClass.NSM : BidiClass.R;
            case >= 0x0600 and <= 0x06FF or >= 0x0750 and <= 0x077F or >= 0x08A0 and <= 0x08FF
                or >= 0xFB50 and <= 0xFDFF or >= 0xFE70 and <= 0xFEFC:
                return IsMark(cp) ? BidiClass.NSM : BidiClass.AL;
        }
        if (cp == '\t' || (cp <= 0xFFFF && char.IsWhiteSpace((char)cp))) return BidiClass.WS;
        if (IsMark(cp)) return BidiClass.NSM;
        if (System.Globalization.CharUnicodeInfo.GetUnicodeCategory(cp) is
            System.Globalization.UnicodeCategory.UppercaseLetter or System.Globalization.UnicodeCategory.LowercaseLetter
            or System.Globalization.UnicodeCategory.TitlecaseLetter or System.Globalization.UnicodeCategory.ModifierLetter
            or System.Globalization.UnicodeCategory.OtherLetter or System.Globalization.UnicodeCategory.LetterNumber
            or System.Globalization.UnicodeCategory.SpacingCombiningMark)
            return BidiClass.L;
        return BidiClass.ON;
    }

    private static bool IsMark(int cp) =>
        System.Globalization.CharUnicodeInfo.GetUnicodeCategory(cp) is
            System.Globalization.UnicodeCategory.NonSpacingMark or System.Globalization.UnicodeCategory.EnclosingMark;

    // The first letter decides; a line without letters runs left to right.
    private static int ParagraphLevel(BidiClass[] types)
    {
        foreach (var t in types)
        {
            if (t == BidiClass.L) return 0;
            if (t is BidiClass.R or BidiClass.AL) return 1;
        }
        return 0;
    }

    private static void ResolveWeak(BidiClass[] t, BidiClass edge)
    {
        int n = t.Length;
        // A mark takes its letter's class.
        for (int i = 0; i < n; i++)
        {
            if (t[i] == BidiClass.NSM) t[i] = i == 0 ? edge : t[i - 1];
        }
        // Digits after Arabic letters are Arabic numbers; then Arabic letters count as right-to-left.
        var strong = edge;
        for (int i = 0; i < n; i++)
        {
            if (t[i] is BidiClass.L or BidiClass.R or BidiClass.AL) strong = t[i];
            else if (t[i] == BidiClass.EN && strong == BidiClass.AL) t[i] = BidiClass.AN;
        }
        for (int i = 0; i < n; i++)
        {
            if (t[i] == BidiClass.AL) t[i] = BidiClass.R;
        }
        // One separator between two numbers of a kind belongs to the number: 3.5, 1,000, 10-20.
        for (int i = 1; i + 1 < n; i++)
        {
            if (t[i - 1] == BidiClass.EN && t[i + 1] == BidiClass.EN && t[i] is BidiClass.ES or BidiClass.CS) t[i] = BidiClass.EN;
            else if (t[i - 1] == BidiClass.AN && t[i + 1] == BidiClass.AN && t[i] == BidiClass.CS) t[i] = BidiClass.AN;
        }
        // Currency and percent signs next to a number go with it.
        for (int i = 0; i < n; i++)
        {
            if (t[i] != BidiClass.ET) continue;
            int end = i;
            while (end < n && t[end] == BidiClass.ET) end++;
            bool byNumber = (i > 0 && t[i - 1] == BidiClass.EN) || (end < n && t[end] == BidiClass.EN);
            if (byNumber) for (int k = i; k < end; k++) t[k] = BidiClass.EN;
            i = end - 1;
        }
        for (int i = 0; i < n; i++)
        {
            if (t[i] is BidiClass.ES or BidiClass.ET or BidiClass.CS) t[i] = BidiClass.ON;
        }
        // Digits in left-to-right text are simply part of it.
        strong = edge;
        for (int i = 0; i < n; i++)
        {
            if (t[i] is BidiClass.L or BidiClass.R) strong = t[i];
            else if (t[i] == BidiClass.EN && strong == BidiClass.L) t[i] = BidiClass.L;
        }
    }

    // Spaces and punctuation between text of one direction take it; elsewhere the line's direction.
    private static void ResolveNeutral(BidiClass[] t, BidiClass edge, int paragraph)
    {
        int n = t.Length;
        for (int i = 0; i < n; i++)
        {
            if (!IsNeutral(t[i])) continue;
            int end = i;
            while (end < n && IsNeutral(t[end])) end++;
            var before = i == 0 ? edge : Direction(t[i - 1]);
            var after = end == n ? edge : Direction(t[end]);
            var resolved = before == after ? before : (paragraph == 1 ? BidiClass.R : BidiClass.L);
            for (int k = i; k < end; k++) t[k] = resolved;
            i = end - 1;
        }
    }

    private static bool IsNeutral(BidiClass c) => c is BidiClass.WS or BidiClass.ON;

    // Numbers count as right-to-left when neutrals look at their neighbours.
    private static BidiClass Direction(BidiClass c) => c == BidiClass.L ? BidiClass.L : BidiClass.R;

    private static int Level(BidiClass c, int paragraph) => (paragraph, c) switch
    {
        (0, BidiClass.R) => 1,
        (0, BidiClass.EN or BidiClass.AN) => 2,
        (1, BidiClass.L or BidiClass.EN or BidiClass.AN) => 2,
        _ => paragraph,
    };

    private static string Reorder(string line, int[] starts, int[] levels)
    {
        // Units that move together: one character, or one surrogate pair.
        var units = new List<(int Start, int Length, int Level)>(starts.Length);
        for (int i = 0; i < starts.Length; i++)
        {
            int to = i + 1 < starts.Length ? starts[i + 1] : line.Length;
            units.Add((starts[i], to - starts[i], levels[i]));
        }
        int highest = units.Max(u => u.Level);
        int lowestOdd = units.Where(u => u.Level % 2 == 1).Select(u => u.Level).DefaultIfEmpty(1).Min();
        var order = Enumerable.Range(0, units.Count).ToArray();
        for (int level = highest; level >= lowestOdd; level--)
        {
            for (int i = 0; i < order.Length; i++)
            {
                if (units[order[i]].Level < level) continue;
                int end = i;
                while (end < order.Length && units[order[end]].Level >= level) end++;
                Array.Reverse(order, i, end - i);
                i = end - 1;
            }
        }
        var visual = new System.Text.StringBuilder(line.Length);
        foreach (int k in order)
        {
            var (start, length, level) = units[k];
            // A bracket in right-to-left text opens towards the right: the mirrored glyph is drawn.
            if (level % 2 == 1 && Mirrors.TryGetValue(line[start], out char mirrored))
            {
                visual.Append(mirrored);
                visual.Append(line, start + 1, length - 1);
            }
            else
            {
                visual.Append(line, start, length);
            }
        }
        return visual.ToString();
    }
}
