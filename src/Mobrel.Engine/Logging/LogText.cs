using System.Text;

namespace Mobrel.Engine.Logging;

/// <summary>
/// The one way outside text (host messages, keys, names, server replies, file names) reaches a log line. Control
/// characters become visible escapes, so a newline in a key cannot forge a line of its own, and long values are cut
/// with their length shown, so a megabyte payload does not become a megabyte log line.
/// </summary>
public static class LogText
{
    /// <summary>How many characters of one outside value a log line keeps.</summary>
    public const int MaxLength = 200;

    /// <summary>The value made safe for a log line (null gives "null"); not quoted.</summary>
    public static string Outside(string? value, int maxLength = MaxLength)
    {
        if (value is null) return "null";
        maxLength = Math.Max(1, maxLength);
        var cut = value.Length > maxLength;
        // A cut between the two halves of a pair would leave half a character; cut before the pair instead.
        int keep = cut && maxLength > 1 && char.IsHighSurrogate(value[maxLength - 1]) && char.IsLowSurrogate(value[maxLength]) ? maxLength - 1 : maxLength;
        var span = cut ? value.AsSpan(0, keep) : value.AsSpan();
        if (!cut && !NeedsEscaping(span)) return value;

        var sb = new StringBuilder(span.Length + 16);
        for (var i = 0; i < span.Length; i++)
        {
            var c = span[i];
            if (char.IsHighSurrogate(c) && i + 1 < span.Length && char.IsLowSurrogate(span[i + 1]))
            {
                sb.Append(c).Append(span[++i]);
                continue;
            }
            switch (c)
            {
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                default:
                    if (IsUnsafe(c))
                        sb.Append("\\u").Append(((int)c).ToString("x4", System.Globalization.CultureInfo.InvariantCulture));
                    else
                        sb.Append(c);
                    break;
            }
        }
        if (cut) sb.Append("…(").Append(value.Length.ToString(System.Globalization.CultureInfo.InvariantCulture)).Append(" chars)");
        return sb.ToString();
    }

    /// <summary>The value made safe and put in double quotes.</summary>
    public static string Quoted(string? value, int maxLength = MaxLength) =>
        value is null ? "null" : "\"" + Outside(value, maxLength) + "\"";

    private static bool NeedsEscaping(ReadOnlySpan<char> s)
    {
        for (var i = 0; i < s.Length; i++)
        {
            var c = s[i];
            if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])) { i++; continue; }
            if (IsUnsafe(c)) return true;
        }
        return false;
    }

    // Controls, halves of pairs, the line and paragraph separators, and the invisible direction marks that could
    // make a terminal show a line other than the one written.
    private static bool IsUnsafe(char c) =>
        char.IsControl(c) || char.IsSurrogate(c) || c is '\u2028' or '\u2029' or '\u061c' or '\u200e' or '\u200f'
        || c is >= '\u202a' and <= '\u202e' || c is >= '\u2066' and <= '\u2069' || c == '\ufeff';
}
