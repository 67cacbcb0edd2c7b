/*
 * Checks that a registered secret is masked in log text, whatever encoding or fragment it appears
 * in. Some tests go through the engine's log, with AddSecret called before the line is written,
 * and others call SecretRedactor directly. They share one made-up Token and the Leaks helper,
 * which searches the output for any run of MinFragment characters of it. Lines that don't carry
 * the token must come through unchanged.
 */
using System.Text;
using Mobrel.Engine.Core;
using Mobrel.Engine.Logging;

namespace Mobrel.Engine.Tests.Logging;

public sealed class SecretRedactionTests
{
    // Shaped like the quiz token: three base64url segments, over 1 KB.
    private static readonly string Token = "eyJhbGciOiJIUzI1NiIsInR5cCI6IkpXVCJ9." +
        Convert.ToBase64String(Encoding.UTF8.GetBytes(new string('p', 780))).TrimEnd('=').Replace('+', '-').Replace('/', '_') +
        ".Sx7Qk2Pz9Vb4Lm1Nc8Rt3Wy6Ua0Je5Hd";

    private static string JsonEscapeAll(string s) => string.Concat(s.Select(c => $"\\u{(int)c:x4}"));

    /// <summary>
    /// Each row pairs a label, used to name the case in a failure, with a line carrying the token.
    /// The partly encoded rows spell its first characters as escapes and append the rest from
    /// Token[1..] or Token[2..], so a search for the plain start of the token would miss them.
    /// </summary>
    public static TheoryData<string, string> Carriers => new()
    {
        { "whole", "Host sends SceneChanger.Changescene " + Token },
        { "in a URL", "Requesting bundle at http://127.0.0.1:5000/content/" + Token + "-Android" },
        { "cut by LogText", "Content loaded: " + LogText.Outside(Token) },
        { "JSON-escaped, every char", "{\"ARKey\":\"" + JsonEscapeAll(Token) + "\"}---------------------" },
        { "JSON-escaped, first char", "{\"ARKey\":\"\\u0065" + Token[1..] + "\"}" },
        { "JSON-escaped, upper-case hex", "{\"ARKey\":\"\\u0045" + Token[1..].Replace("e", "\\u0065") + "\"}" },
        { "escaped twice", "{\"payload\":\"{\\\"ARKey\\\":\\\"\\\\u0065" + Token[1..] + "\\\"}\"}" },
        { "percent-encoded", "GET /content/%65%79" + Token[2..] },
        { "twice in a line", Token + " and " + Token },
        { "its middle only", "…" + Token.Substring(300, 40) + "…" },
    };

    [Theory]
    [MemberData(nameof(Carriers))]
    public void TheTokenLeavesEveryLineThatCarriesItInAnyForm(string form, string line)
    {
        var e = new GameEngine();
        var sink = new MemoryLogSink();
        e.Log.AddSink(sink);
        e.Log.AddSecret(Token);

        e.Log.Info(line);

        var written = Assert.Single(sink.Messages);
        // Looking for the mask as well as for leaks keeps the test from passing on a line that was
        // merely dropped or emptied.
        Assert.Contains(SecretRedactor.Mask, written);
        Assert.False(Leaks(written), $"{form}: {written}");
    }

    [Theory]
    [InlineData("Requesting bundle at http://127.0.0.1:5000/content/butterflylifecycle8-Android")]
    [InlineData("{\"ARKey\":\"\\u0062utterfly\",\"language\":\"en\"}")]
    [InlineData("eyJhbGciOiJ")] // shorter than the shortest piece taken out on its own (and it is the token's start)
    [InlineData("")]
    public void LinesWithoutTheTokenStayAsTheyWere(string line)
    {
        var r = new SecretRedactor();
        r.Add(Token);
        Assert.Equal(line, r.Redact(line));
    }

    [Fact]
    public void AMegabyteLineIsCutAfterRedactionSoNoPieceOfTheTokenSurvivesTheCut()
    {
        var e = new GameEngine();
        var sink = new MemoryLogSink();
        e.Log.AddSink(sink);
        e.Log.AddSecret(Token);
        // The token straddles the cut: cutting first would leave its head.
        var line = new string('a', Log.MaxMessageLength - 100) + Token + new string('b', 1_000_000);

        e.Log.Info(line);

        var written = Assert.Single(sink.Messages);
        // The extra 64 leaves room for the suffix that gives the length, which the next check
        // looks for.
        Assert.True(written.Length < Log.MaxMessageLength + 64);
        Assert.EndsWith("chars)", written);
        Assert.False(Leaks(written));
    }

    [Fact]
    public void RandomTextAroundTheTokenNeverLetsTwelveCharactersOfItThrough()
    {
        var r = new SecretRedactor();
        r.Add(Token);
        var random = new Random(1818);
        // Backslash, u, % and hex digits are included so that the noise can form broken or
        // misleading escapes right beside the token.
        const string alphabet = "abcXYZ019-_.\\u%\"{}: \n";
        for (int n = 0; n < 500; n++)
        {
            var sb = new StringBuilder();
            for (int i = random.Next(0, 50); i > 0; i--) sb.Append(alphabet[random.Next(alphabet.Length)]);
            int from = random.Next(0, Token.Length - 20);
            // The start is at least 21 characters before the end, so the length range from 12 is
            // never empty and the piece never runs past the token.
            var piece = Token.Substring(from, random.Next(12, Token.Length - from));
            // About one piece in three is fully escaped, so both forms meet the random
            // surroundings.
            sb.Append(random.Next(3) == 0 ? JsonEscapeAll(piece) : piece);
            for (int i = random.Next(0, 50); i > 0; i--) sb.Append(alphabet[random.Next(alphabet.Length)]);
            var output = r.Redact(sb.ToString());
            Assert.False(Leaks(output), output);
        }
    }

    // Any twelve characters of the token in a row, as written or once unescaped, count as a leak.
    private static bool Leaks(string text)
    {
        // Accepts one or more backslashes before the u, so text escaped twice is decoded in the
        // same single pass.
        var plain = System.Text.RegularExpressions.Regex.Replace(text, @"\\+u([0-9a-fA-F]{4})", m => ((char)Convert.ToInt32(m.Groups[1].Value, 16)).ToString());
        // Slides a window over the token one character at a time, so a surviving run is found
        // wherever in the token it starts.
        for (int i = 0; i + SecretRedactor.MinFragment <= Token.Length; i++)
        {
            var piece = Token.Substring(i, SecretRedactor.MinFragment);
            if (text.Contains(piece, StringComparison.Ordinal) || plain.Contains(piece, StringComparison.Ordinal)) return true;
        }
        return false;
    }
}
