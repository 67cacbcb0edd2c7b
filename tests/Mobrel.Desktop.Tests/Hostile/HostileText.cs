/*
 * Generates random strings, JSON payloads and channel lines for tests from a Random that the
 * caller passes in. Text supplies the raw material, JsonPayload places it in records, and
 * ChannelLine wraps such a payload in a message, so member text ends up escaped twice. Every draw
 * advances the shared Random, so the same seed gives the same output only while the draws keep
 * their order and number.
 */
using System.Text;

namespace Mobrel.Desktop.Tests.Hostile;

/// <summary>Seeded hostile strings and JSON texts: controls, escapes of half pairs, huge or deep values, wrong types.</summary>
internal static class HostileText
{
    private static readonly string[] Pieces =
    [
        "", " ", "\n", "\r\n", "\u0000", "\u0007", "\u2028", "\u202e", "\\", "\"", "\\u0000", "\\ud800", "\\udfff\\ud800",
        "\\u00", "\\x41", "%00", "%2e%2e%2f", "../", "..\\", "/etc/passwd", "C:\\", "{", "}", "[", "]", ":", ",", "null",
        "true", "1e400", "-0", "1", "0", "NaN", "VrMode", "Home", "Frog Game", "ARDrawing", "SwitchARBackend", "ARSurface",
        "3-GroundPlane", "butterflylifecycle8", "frog", "redapple", "en", "fr", "ar", "_", "__", "😀", "\ud83d", "الفراشة",
        "[ERROR] Network error", "<script>", "'; DROP TABLE x; --", "$(rm -rf /)",
    ];

    /// <summary>A short hostile string, sometimes long.</summary>
    public static string Text(Random r)
    {
        var sb = new StringBuilder();
        // The upper bound is exclusive, so zero to four pieces are joined and an empty string is
        // possible.
        for (int i = r.Next(0, 5); i > 0; i--) sb.Append(Pieces[r.Next(Pieces.Length)]);
        if (r.Next(40) == 0) sb.Append('k', r.Next(1000, 200_000));
        if (r.Next(10) == 0) sb.Append((char)r.Next(0, 0x10000));
        return sb.ToString();
    }

    /// <summary>A payload for a JSON receiver: mostly records with hostile members, sometimes broken JSON.</summary>
    public static string JsonPayload(Random r)
    {
        string[] members = ["ARKey", "language", "hasGame", "hasArdrawing", "authToken", "quizId", "languageCode", "arkey", "extra"];
        // Cases 0 to 2 take one draw in six each; the default takes 3, 4 and 5, so half the
        // payloads are records.
        switch (r.Next(6))
        {
            case 0:
                return Text(r);
            case 1:
                // The two counts are drawn apart, so the brackets seldom balance.
                return new string('[', r.Next(1, 3000)) + new string(']', r.Next(0, 3000));
            case 2:
                return "{\"ARKey\":" + (r.Next(3) switch { 0 => "1", 1 => "[1,2]", _ => "{\"a\":null}" }) + "}";
            default:
                {
                    var sb = new StringBuilder("{");
                    for (int i = r.Next(0, 5); i > 0; i--)
                    {
                        // Names are drawn with repetition, so a record can hold the same member
                        // twice.
                        sb.Append('"').Append(members[r.Next(members.Length)]).Append("\":\"").Append(Escape(Text(r), r)).Append("\",");
                    }
                    // The opening brace guarantees a last character even with no members; one time
                    // in four a trailing comma stays.
                    if (sb[^1] == ',' && r.Next(4) != 0) sb.Length--;
                    if (r.Next(8) != 0) sb.Append('}');
                    return sb.ToString();
                }
        }
    }

    /// <summary>A JSON-lines channel line: a message, a command or junk.</summary>
    public static string ChannelLine(Random r, IReadOnlyList<(string Object, string Operation)> receivers)
    {
        switch (r.Next(8))
        {
            case 0:
                return Text(r);
            case 1:
                return $$"""{"command":"{{Escape(Command(r), r)}}"}""";
            case 2:
                return $$"""{"object":{{(r.Next(2) == 0 ? "1" : "null")}},"operation":"x","payload":[]}""";
            default:
                {
                    // The list must not be empty, or indexing it throws.
                    var (obj, op) = r.Next(5) == 0 ? (Text(r), Text(r)) : receivers[r.Next(receivers.Count)];
                    return $$"""{"object":"{{Escape(obj, r)}}","operation":"{{Escape(op, r)}}","payload":"{{Escape(JsonPayload(r), r)}}"}""";
                }
        }
    }

    private static string Command(Random r)
    {
        string[] words = ["wait", "wait-scene", "wait-log", "language", "choose", "back", "screenshot", "press", "nonsense"];
        return words[r.Next(words.Length)] + " " + Text(r);
    }

    /// <summary>The text as a JSON string's content: escaped, with every escape sometimes written as \uXXXX.</summary>
    public static string Escape(string s, Random r)
    {
        var sb = new StringBuilder(s.Length + 8);
        foreach (var c in s)
        {
            if (c is '"' or '\\' || c < ' ' || char.IsSurrogate(c) || r.Next(50) == 0) sb.Append("\\u").Append(((int)c).ToString("x4", System.Globalization.CultureInfo.InvariantCulture));
            else sb.Append(c);
        }
        return sb.ToString();
    }
}
