/*
 * Checks how the word-search game picks words by drawing random pieces of a newline-separated
 * text. Each test seeds a rig and sets TextFile before CreateWordsList, which reads it. Seeded
 * generators replay the draws, so both their number and the resulting word order can be compared.
 */
using Mobrel.Engine.Core;
using Mobrel.Module.Games.WordSearch;
using Mobrel.TestSupport.State;

namespace Mobrel.Module.Tests.WordSearch;

[Collection(ModuleStatics.Name)]
public sealed class WordListTests
{
    public WordListTests() => ModuleStateFixture.Reset();

    [Theory]
    [InlineData("CAT\nDOG\nCAT\n", new[] { "CAT", "DOG" })]
    [InlineData("CAT\nDOG", new[] { "CAT" })]
    [InlineData("RAINBOWS\nCAT\nELEPHANT\n", new[] { "CAT" })]
    [InlineData("CAT", new[] { "CAT" })]
    [InlineData("\nCAT\r\n", new[] { "", "CAT\r" })]
    public void WordsAreDistinctPiecesOfAtMostARowsLengthAndTheLastPieceIsNeverDrawn(string text, string[] expected)
    {
        var rig = WordSearchRig.Create(11);
        rig.Gm.TextFile = new TextResource("L", text);
        rig.Gm.CreateWordsList();
        // The order drawn depends on the seed, so both sides are sorted; a word listed twice would
        // still fail.
        Assert.Equal(expected.OrderBy(w => w, StringComparer.Ordinal), rig.Gm.Words.OrderBy(w => w, StringComparer.Ordinal));
    }

    [Theory]
    [InlineData(11, "CAT\nDOG\nCAT\n")]
    [InlineData(12, "CAT\nDOG\nSUN\nRAINBOWS\n")]
    public void AListWithTooFewWordsSpendsExactly1001Draws(int seed, string text)
    {
        var rig = WordSearchRig.Create(seed);
        rig.Gm.TextFile = new TextResource("L", text);
        rig.Gm.CreateWordsList();
        var mirror = new DrawMirror(seed);
        // The empty piece after a final newline counts: "CAT\nDOG\nCAT\n" gives 4, so the bound n
        // - 2 is 2, the second CAT.
        int n = text.Split('\n').Length;
        for (int k = 0; k < 1001; k++) mirror.Draw(0, n - 2);
        mirror.AssertInStepWith(rig.Engine);
    }

    [Fact]
    public void TenWordsAreDrawnInTheOrderDrawn()
    {
        var words = Enumerable.Range(0, 15).Select(k => "W" + (char)('A' + k)).ToArray();
        var text = string.Concat(words.Select(w => w + "\n"));
        var rig = WordSearchRig.Create(21);
        rig.Gm.TextFile = new TextResource("L", text);
        rig.Gm.CreateWordsList();

        var expected = new List<string>();
        var random = new RandomSource(21);
        while (expected.Count < 10)
        {
            // A repeated word uses up a draw but adds nothing, so ten words can take more than ten
            // draws.
            var w = words[random.Range(0, 15)];
            if (!expected.Contains(w)) expected.Add(w);
        }
        Assert.Equal(expected, rig.Gm.Words);
    }
}
