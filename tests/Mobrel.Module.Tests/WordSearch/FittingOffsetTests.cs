using Mobrel.Module.Games.WordSearch;
using Mobrel.TestSupport.State;

namespace Mobrel.Module.Tests.WordSearch;

[Collection(ModuleStatics.Name)]
public sealed class FittingOffsetTests
{
    public FittingOffsetTests() => ModuleStateFixture.Reset();

    [Theory]
    // The first offset wins, even when a later one would cross a letter.
    [InlineData("CAT", "!!!!C!!", true, "0,1,2")]
    [InlineData("ABC", "X!!!!!!", true, "1,2,3")]
    [InlineData("CAT", "XC!!!!!", true, "1,2,3")]
    [InlineData("CAT", "QQ!A!QQ", true, "2,3,4")]
    [InlineData("ABA", "A!A!!!!", true, "0,1,2")]
    [InlineData("ABC", "!!!!!XY", true, "0,1,2")]
    [InlineData("ABC", "XYZWVUT", false, "")]
    // Offset 5 would put the last letter at index 7, off the grid: the search ends there.
    [InlineData("ABC", "XXXXX!!", false, "")]
    // Letters past a short (diagonal) line are skipped, so the word cannot reach its full count.
    [InlineData("AB", "!!!", true, "0,1")]
    [InlineData("ABC", "!!", false, "")]
    [InlineData("ABC", "Q!!", false, "")]
    public void TheFirstOffsetWhereEveryLetterMeetsAnEmptyCellOrItselfWins(string word, string line, bool fits, string positions)
    {
        var rig = WordSearchRig.Create(1);
        Assert.Equal(fits, rig.Gm.CheckIfCanAdjust(word, line, out var pos));
        if (fits)
        {
            Assert.Equal(positions, string.Join(',', pos));
            Assert.Contains($"POSITONS AND FLAG : {string.Concat(pos)}amd {word.Length}", rig.Log.Messages);
            Assert.Contains($"Word : {word}In LIne  :  {line}", rig.Log.Messages);
        }
    }

    [Theory]
    [InlineData("QQQQQQQQQ!!", true, "9")]
    [InlineData("QQQQQQQQQQ!", false, "")]
    public void AtMostTenOffsetsAreTriedOnALongerRow(string line, bool fits, string positions)
    {
        // A 12-wide grid would allow offsets up to 11; only 0 to 9 are tried.
        var rig = WordSearchRig.Create(1);
        GM.GridX = 12;
        Assert.Equal(fits, rig.Gm.CheckIfCanAdjust("A", line, out var pos));
        Assert.Equal(positions, string.Join(',', pos));
    }

    [Fact]
    public void ConvertJoinsNumbersWithoutSeparators()
    {
        var rig = WordSearchRig.Create(1);
        Assert.Equal("3451", rig.Gm.Convert([3, 4, 5, 1]));
        Assert.Equal("", rig.Gm.Convert([]));
    }

    [Theory]
    [InlineData(0, 2, 3, "ABCDEFG")]
    [InlineData(1, 2, 3, "dkDKRY4")]
    [InlineData(2, 2, 3, "DLT1")]
    [InlineData(3, 2, 3, "DJPV")]
    [InlineData(2, 6, 0, "p")]
    [InlineData(3, 0, 6, "gmEKQWp")]
    public void LinesReadTheWholeRowOrColumnOrTheDiagonalFromTheStartCell(int rorc, int i, int j, string expected)
    {
        var rig = WordSearchRig.Create(1);
        rig.BuildEmptyGrid();
        // Every cell gets its own character so the line shows which cells it took.
        var rows = new[] { "abcdefg", "hijklmn", "ABCDEFG", "HIJKLMN", "OPQRSTU", "VWXYZ01", "p2345qr" };
        rig.SetRows(rows);
        Assert.Equal(expected, rig.Gm.GetLine(i, j, rorc));
    }

    [Theory]
    [InlineData(0, 0, 0, 3, "!!!!!!!", 3)]
    [InlineData(0, 0, 0, 3, "!Q!!!!!", 1)]
    [InlineData(0, 0, 0, 3, "!!Q!!!!", 0)]
    [InlineData(0, 5, 0, 3, "!!!!!!!", 2)]
    [InlineData(0, 0, 0, 0, "QQQQQQQ", 0)]
    public void EmptyCellRunCountsBackToZeroAtEveryLetterAndStopsAtTheEdge(int i, int j, int rorc, int len, string row0, int expected)
    {
        var rig = WordSearchRig.Create(1);
        rig.BuildEmptyGrid();
        rig.SetRows(row0);
        Assert.Equal(expected, rig.Gm.CheckForEmptyCells(i, j, rorc, new string('W', len)));
    }

    [Fact]
    public void DownLeftPathsLogTheRowBelowThePath()
    {
        var rig = WordSearchRig.Create(1);
        rig.BuildEmptyGrid();
        Assert.Equal(3, rig.Gm.CheckForEmptyCells(1, 4, 3, "CAT"));
        Assert.Contains("ITs HERE4", rig.Log.Messages);
        rig.Log.Clear();
        // Cut short at the left edge: no line.
        Assert.Equal(2, rig.Gm.CheckForEmptyCells(1, 1, 3, "CAT"));
        Assert.DoesNotContain(rig.Log.Messages, m => m.StartsWith("ITs HERE", StringComparison.Ordinal));
    }
}
