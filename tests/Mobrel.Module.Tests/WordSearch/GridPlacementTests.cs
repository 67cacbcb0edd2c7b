/*
 * Checks how words are put into the 7 by 7 letter grid, where "!" marks an empty cell. The lower
 * tests call StartFits and PutWord directly on prepared rows; the others fill Words and let
 * CheckEachAndPut run its passes, which move placed words from Words to the static GM.ToFind.
 * DrawMirror repeats the random draws from the same seed, so a test can predict the start cell,
 * direction and spelling, and can tell how many passes ran. A mirror must therefore be given the
 * same passes, with the same words in the same order, as the game.
 */
using Mobrel.Module.Games.WordSearch;
using Mobrel.TestSupport.State;

namespace Mobrel.Module.Tests.WordSearch;

[Collection(ModuleStatics.Name)]
public sealed class GridPlacementTests
{
    public GridPlacementTests() => ModuleStateFixture.Reset();

    /// <summary>
    /// Direction 0 runs across, 1 down, 2 down-right and 3 down-left. Seven letters fill a whole
    /// line of the grid, so across leaves only column 0, down only row 0, and each diagonal a
    /// single corner.
    /// </summary>
    public static TheoryData<int, string> SevenLetterStarts => new()
    {
        { 0, "0,0 1,0 2,0 3,0 4,0 5,0 6,0" },
        { 1, "0,0 0,1 0,2 0,3 0,4 0,5 0,6" },
        { 2, "0,0" },
        { 3, "0,6" },
    };

    [Theory]
    [MemberData(nameof(SevenLetterStarts))]
    public void ASevenLetterWordHasOnlyTheseStartCells(int rorc, string expected)
    {
        var starts = new List<string>();
        // Rows are the outer loop, so the expected cells must be written row by row.
        for (int row = 0; row < 7; row++)
            for (int column = 0; column < 7; column++)
                if (GM.StartFits(rorc, row, column, 7)) starts.Add($"{row},{column}");
        Assert.Equal(expected, string.Join(' ', starts));
    }

    [Fact]
    public void SevenLetterWordsLandOnAFullLineFromTheirOnlyStartCell()
    {
        // Collects the directions drawn, so the count at the end proves that the seeds covered all
        // four.
        var seen = new HashSet<int>();
        for (int seed = 1; seed <= 60; seed++)
        {
            // The constructor runs once for the whole test, so each seed needs its own reset;
            // otherwise ToFind would still hold the word from the seed before.
            ModuleStateFixture.Reset();
            var rig = WordSearchRig.Create(seed);
            rig.BuildEmptyGrid();
            var mirror = new DrawMirror(seed);
            rig.Gm.Words.Add("RAINBOW");
            rig.Gm.CheckEachAndPut();
            var (rorc, row, column, reversed) = mirror.Placement(7);
            seen.Add(rorc);
            Assert.True(rorc switch { 0 => column == 0, 1 => row == 0, 2 => row == 0 && column == 0, _ => row == 0 && column == 6 });
            Assert.Equal(reversed ? "WOBNIAR" : "RAINBOW", ReadPath(rig, row, column, rorc, 7));
            Assert.Equal(["RAINBOW"], GM.ToFind);
            // Fails if the game drew more or fewer random numbers than one placement needs, even
            // when the word landed correctly.
            mirror.AssertInStepWith(rig.Engine);
        }
        Assert.Equal(4, seen.Count);
    }

    [Fact]
    public void AWordOnAnEmptyPathIsWrittenAtTheDrawnStartCellAndListedAsSpelled()
    {
        // Both spellings must turn up among the seeds, or the check on reversed words would prove
        // nothing.
        bool sawReversed = false, sawForward = false;
        for (int seed = 1; seed <= 40; seed++)
        {
            ModuleStateFixture.Reset();
            var rig = WordSearchRig.Create(seed);
            rig.BuildEmptyGrid();
            var mirror = new DrawMirror(seed);
            rig.Gm.Words.Add("CAT");
            rig.Gm.CheckEachAndPut();
            var (rorc, row, column, reversed) = mirror.Placement(3);
            if (reversed) sawReversed = true;
            else sawForward = true;
            Assert.Equal(reversed ? "TAC" : "CAT", ReadPath(rig, row, column, rorc, 3));
            // Nothing else was written.
            Assert.Equal(49 - 3, rig.Rows().Sum(r => r.Count(ch => ch == '!')));
            Assert.Equal(["CAT"], GM.ToFind);
            // A placed word leaves Words and enters ToFind in its normal spelling, even when the
            // grid holds it backwards.
            Assert.Empty(rig.Gm.Words);
            Assert.Contains("JIIIIIIIII", rig.Log.Messages);
        }
        Assert.True(sawReversed && sawForward);
    }

    /// <summary>
    /// Columns are the word, start row, start column, direction, the rows before and the rows
    /// after. In the second case AXB fails from column 0 because B meets X, but from column 1 its
    /// own X falls on the X in column 2.
    /// </summary>
    public static TheoryData<string, int, int, int, string[], string[]> Crossings => new()
    {
        // Across: first place from column 0 of the row where each letter meets "!" or the same letter.
        { "CAT", 0, 2, 0, ["QQ!A!QQ"], ["QQCATQQ"] },
        { "AXB", 2, 0, 0, ["!!!!!!!", "!!!!!!!", "!!X!!!!"], ["!!!!!!!", "!!!!!!!", "!AXB!!!"] },
        // The path from the drawn start is taken, so the word goes to the start of the row instead.
        { "CAT", 4, 4, 0, ["!!!!!!!", "!!!!!!!", "!!!!!!!", "!!!!!!!", "!!!!!QQ"], ["!!!!!!!", "!!!!!!!", "!!!!!!!", "!!!!!!!", "CAT!!QQ"] },
        // Down: first place from row 0 of the column.
        { "CAT", 0, 3, 1, ["!!!Q!!!", "!!!!!!!", "!!!!!!!", "!!!!!!!"], ["!!!Q!!!", "!!!C!!!", "!!!A!!!", "!!!T!!!"] },
        // Down-right: first place from the start cell onward along its diagonal.
        { "AB", 1, 1, 2, ["!!!!!!!", "!Q!!!!!", "!!!!!!!", "!!!!!!!"], ["!!!!!!!", "!Q!!!!!", "!!A!!!!", "!!!B!!!"] },
        // Down-left, likewise.
        { "AB", 0, 6, 3, ["!!!!!!Q", "!!!!!!!", "!!!!!!!"], ["!!!!!!Q", "!!!!!A!", "!!!!B!!"] },
    };

    [Theory]
    [MemberData(nameof(Crossings))]
    public void AWordWhosePathIsTakenMovesAlongItsLineAndCrossesOnlyOnEqualLetters(string word, int i, int j, int rorc, string[] before, string[] after)
    {
        var rig = WordSearchRig.Create(1);
        rig.BuildEmptyGrid();
        rig.SetRows(before);
        Assert.True(rig.Gm.PutWord(word, i, j, rorc));
        Assert.Equal(after, rig.Rows().Take(after.Length));
        // Only the top rows are given in a case; the ones below start empty and must stay so.
        Assert.All(rig.Rows().Skip(after.Length), r => Assert.Equal("!!!!!!!", r));
    }

    /// <summary>
    /// In the second case two cells are free but three letters are needed: even the last possible
    /// start, column 4, is taken. In the third, a two-letter word going down-right from row 5,
    /// column 5 has just that cell and the corner.
    /// </summary>
    [Theory]
    [InlineData("ABC", 2, 0, 0, "QQQQQQQ")]
    [InlineData("ABC", 2, 0, 0, "QQQQQ!!")]
    [InlineData("AB", 5, 5, 2, "QQQQQQQ")]
    public void AWordThatFitsNowhereOnItsLineLeavesTheGridUnchanged(string word, int i, int j, int rorc, string fill)
    {
        var rig = WordSearchRig.Create(1);
        rig.BuildEmptyGrid();
        rig.SetRows(Enumerable.Repeat(fill, 7).ToArray());
        var before = rig.Rows();
        Assert.False(rig.Gm.PutWord(word, i, j, rorc));
        // Comparing whole rows also catches a word that was written in part before the attempt
        // failed.
        Assert.Equal(before, rig.Rows());
    }

    [Fact]
    public void AWordThatNeverFitsIsDroppedAfterTheCounterReachesItsLimitBetweenPasses()
    {
        var rig = WordSearchRig.Create(17);
        rig.BuildEmptyGrid();
        rig.SetRows(Enumerable.Repeat("XXXXXXX", 7).ToArray());
        rig.Gm.Words.AddRange(["CAT", "DOG"]);
        rig.Gm.CheckEachAndPut();

        Assert.Empty(GM.ToFind);
        Assert.Equal(["CAT", "DOG"], rig.Gm.Words);
        // BREAK is logged when no word is left to place; here both remain in Words, so the passes
        // end by the counter instead.
        Assert.DoesNotContain("BREAK", rig.Log.Messages);
        Assert.All(rig.Rows(), r => Assert.Equal("XXXXXXX", r));
        // Each pass adds two failures and one pass: 667 passes take the counter from 1998 to 2001.
        var mirror = new DrawMirror(17);
        for (int pass = 0; pass < 667; pass++) mirror.Pass(["CAT", "DOG"]);
        mirror.AssertInStepWith(rig.Engine);
    }

    [Fact]
    public void OneFailingWordRunsAThousandPasses()
    {
        var rig = WordSearchRig.Create(5);
        rig.BuildEmptyGrid();
        rig.SetRows(Enumerable.Repeat("XXXXXXX", 7).ToArray());
        rig.Gm.Words.Add("CAT");
        rig.Gm.CheckEachAndPut();
        var mirror = new DrawMirror(5);
        // One failure and one pass add two each time, so 1000 passes bring the counter to 2000.
        // With two words it steps from 1998 to 2001, which shows that it is compared between
        // passes and not after each word.
        for (int pass = 0; pass < 1000; pass++) mirror.Pass(["CAT"]);
        mirror.AssertInStepWith(rig.Engine);
    }

    [Theory]
    [InlineData(1, new[] { "CAT" })]
    [InlineData(2, new[] { "CAT", "DOG", "SUN", "FISH" })]
    public void WhenEveryWordFitsInTheFirstPassPlacementStopsWithBreak(int seed, string[] words)
    {
        var rig = WordSearchRig.Create(seed);
        rig.BuildEmptyGrid();
        rig.Gm.Words.AddRange(words);
        rig.Gm.CheckEachAndPut();

        Assert.Empty(rig.Gm.Words);
        Assert.Equal(words, GM.ToFind);
        Assert.Single(rig.Log.Messages, m => m == "BREAK");
        var mirror = new DrawMirror(seed);
        // A single mirrored pass is enough to match the engine, so no further draws are made once
        // Words is empty.
        mirror.Pass(words);
        mirror.AssertInStepWith(rig.Engine);
    }

    [Fact]
    public void AWordThatFailsInAPassIsRetriedAloneInTheNextPasses()
    {
        // With this seed FISH finds no place in the first two passes and does in the third.
        string[] words = ["CAT", "DOG", "SUN", "FISH"];
        var rig = WordSearchRig.Create(3);
        rig.BuildEmptyGrid();
        rig.Gm.Words.AddRange(words);
        rig.Gm.CheckEachAndPut();

        Assert.Equal(words, GM.ToFind);
        Assert.Single(rig.Log.Messages, m => m == "BREAK");
        var mirror = new DrawMirror(3);
        // The first pass draws for all four words and the next two for FISH alone. Had placed
        // words been drawn again, the mirror would fall out of step.
        mirror.Pass(words);
        mirror.Pass(["FISH"]);
        mirror.Pass(["FISH"]);
        mirror.AssertInStepWith(rig.Engine);
    }

    [Fact]
    public void AnEmptyWordCountsAsPlacedAndIsListed()
    {
        var rig = WordSearchRig.Create(2);
        rig.BuildEmptyGrid();
        rig.Gm.Words.AddRange(["", "CAT"]);
        rig.Gm.CheckEachAndPut();
        Assert.Equal(["", "CAT"], GM.ToFind);
        // Only CAT takes cells, leaving 49 - 3 = 46 empty; the empty word is listed without
        // writing anything.
        Assert.Equal(46, rig.Rows().Sum(r => r.Count(ch => ch == '!')));
    }

    private static string ReadPath(WordSearchRig rig, int row, int column, int rorc, int len)
    {
        var sb = new System.Text.StringBuilder();
        for (int t = 0; t < len; t++)
        {
            // Follows the path in writing order from the start cell, so a word placed backwards
            // reads backwards here too.
            var (r, c) = GM.PathCell(row, column, rorc, t);
            sb.Append(rig.Cell(r, c).Content);
        }
        return sb.ToString();
    }
}
