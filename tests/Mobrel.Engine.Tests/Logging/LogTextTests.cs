/*
 * Checks LogText, which turns outside text into something that can stand on one log line. Outside
 * escapes control characters, invisible direction marks and lone surrogates and cuts long values,
 * while Quoted does the same and adds quotes. Tables of known cases come first, then a run over
 * random text checks the rules that must hold for any input.
 */
using Mobrel.Engine.Logging;

namespace Mobrel.Engine.Tests.Logging;

public sealed class LogTextTests
{
    /// <summary>
    /// The second row shows the point: a raw line break would let a value pose as a log entry of
    /// its own.
    /// </summary>
    [Theory]
    [InlineData("butterflylifecycle8", "butterflylifecycle8")]
    [InlineData("key\n[ERROR] Network error", "key\\n[ERROR] Network error")]
    [InlineData("a\r\nb\tc", "a\\r\\nb\\tc")]
    [InlineData("bell\u0007nul\u0000", "bell\\u0007nul\\u0000")]
    [InlineData("next\u0085line\u2028para\u2029", "next\\u0085line\\u2028para\\u2029")]
    [InlineData("flip\u202eevil\u2066", "flip\\u202eevil\\u2066")]
    [InlineData("الفراشة", "الفراشة")]
    [InlineData("pair 😀 stays", "pair 😀 stays")]
    public void ControlsAndInvisibleMarksBecomeVisibleEscapesAndOrdinaryTextStays(string value, string expected) =>
        Assert.Equal(expected, LogText.Outside(value));

    [Fact]
    public void LoneHalvesOfPairsAreEscaped()
    {
        // Kept out of the table above: the test runner cannot carry unpaired halves in its case names.
        Assert.Equal("lone \\ud800 and \\udfff\\ud800", LogText.Outside("lone \ud800 and \udfff\ud800"));
        Assert.Equal("\\ud83d", LogText.Outside("\ud83d"));
    }

    [Fact]
    public void ALongValueIsCutWithItsLengthShownAndNeverSplitsAPair()
    {
        var big = new string('x', 1_000_000);
        // The number in the suffix is the length before the cut, so a reader can tell how much is
        // missing.
        Assert.Equal(new string('x', LogText.MaxLength) + "…(1000000 chars)", LogText.Outside(big));

        var emoji = new string('a', 9) + "😀" + "tail";
        var cut = LogText.Outside(emoji, 10);
        // The text is 9 + 2 + 4 = 15 chars long, and a cut at 10 would fall between the two halves
        // of the emoji, so it moves back to 9.
        Assert.Equal(new string('a', 9) + "…(15 chars)", cut);
        Assert.DoesNotContain("\\ud83d", cut);
    }

    [Fact]
    public void QuotedPutsTheSafeValueInQuotesAndNullStaysUnquoted()
    {
        Assert.Equal("\"a\\nb\"", LogText.Quoted("a\nb"));
        // Without quotes, null stays distinct from the text "null" and from an empty string.
        Assert.Equal("null", LogText.Quoted(null));
        Assert.Equal("null", LogText.Outside(null));
        Assert.Equal("\"\"", LogText.Quoted(""));
    }

    [Fact]
    public void NoOutputOfRandomTextHoldsALineBreakOrALoneHalfPair()
    {
        // A fixed seed makes a failure repeat on the next run.
        var random = new Random(18);
        for (int n = 0; n < 2000; n++)
        {
            var chars = new char[random.Next(0, 400)];
            // Draws from all 65,536 UTF-16 code units, so controls and unpaired surrogates turn up
            // often.
            for (int i = 0; i < chars.Length; i++) chars[i] = (char)random.Next(0, 0x10000);
            var safe = LogText.Outside(new string(chars));
            Assert.DoesNotContain('\n', safe);
            Assert.DoesNotContain('\r', safe);
            for (int i = 0; i < safe.Length; i++)
            {
                Assert.False(char.IsControl(safe[i]), $"control at {i}");
                // The increment steps over the low half, which the next pass would otherwise
                // report as alone.
                if (char.IsHighSurrogate(safe[i])) Assert.True(i + 1 < safe.Length && char.IsLowSurrogate(safe[++i]));
                else Assert.False(char.IsLowSurrogate(safe[i]));
            }
            Assert.True(safe.Length <= LogText.MaxLength * 6 + 32);
        }
    }
}
