using System.Numerics;

namespace Mobrel.Module.Tests.Puzzle;

[Collection(PuzzleStatics.Name)]
public sealed class SlideRuleTests
{
    [Theory]
    [InlineData("", 15, false)]                 // the hidden tile
    [InlineData("", 10, false)]                 // diagonal to the gap
    [InlineData("", 0, false)]                  // far from the gap
    [InlineData("", 11, true)]                  // gap below it
    [InlineData("", 14, true)]                  // gap to its right
    [InlineData("14,13,12,8,4", 3, false)]      // 3 + 1 = 4, but slot 3 ends the row above the gap
    [InlineData("14,13,12,8,4", 0, true)]       // gap below it
    [InlineData("14,13,12,8,4", 8, true)]       // gap above it
    [InlineData("14,13,12,8,4", 5, true)]       // gap to its left
    [InlineData("11", 12, false)]               // 12 − 1 = 11, but slot 12 starts the row below the gap
    [InlineData("11", 10, true)]
    [InlineData("11", 7, true)]
    public void ATapSlidesATileOnlyWhenTheGapIsBesideIt(string setupTaps, int tapped, bool slides)
    {
        var rig = FrozenBoard();
        foreach (var slot in setupTaps.Split(',', StringSplitOptions.RemoveEmptyEntries)) rig.TapSlot(int.Parse(slot, System.Globalization.CultureInfo.InvariantCulture));
        int gap = rig.Game.emptyLocation;
        var before = rig.Layout();
        var positions = rig.Game.pieces.Select(p => p.LocalPosition).ToArray();
        var tile = rig.Game.pieces[tapped];

        rig.TapSlot(tapped);

        if (!slides)
        {
            Assert.Equal(before, rig.Layout());
            Assert.Equal(gap, rig.Game.emptyLocation);
            Assert.Equal(positions, rig.Game.pieces.Select(p => p.LocalPosition).ToArray());
            return;
        }
        Assert.Equal(tapped, rig.Game.emptyLocation);
        Assert.Same(tile, rig.Game.pieces[gap]);
        Assert.Equal(positions[gap], tile.LocalPosition);
        Assert.Equal(positions[tapped], rig.Game.pieces[tapped].LocalPosition);
        Assert.Equal("15", rig.Game.pieces[tapped].SceneObject.Name);
    }

    [Theory]
    [InlineData(0.5f, -0.75f)]    // the thin line between tile 14 and the gap
    [InlineData(1.5f, 0f)]        // beside the board
    [InlineData(0.75f, -1.2f)]    // below the gap
    public void ATapOffEveryTileChangesNothing(float boardX, float boardY)
    {
        var rig = FrozenBoard();
        var before = rig.Layout();

        rig.Tap(rig.ScreenPointOfBoardPoint(new Vector3(boardX, boardY, 0)));

        Assert.Equal(before, rig.Layout());
        Assert.Equal(15, rig.Game.emptyLocation);
    }

    [Fact]
    public void AHeldPressSlidesOnceNotEveryFrame()
    {
        var rig = FrozenBoard();
        var at = rig.ScreenPointOfSlot(14);
        rig.Input.Touches(new Engine.Input.Touch(0, at, Vector2.Zero, Engine.Input.TouchPhase.Began));
        for (int i = 0; i < 5; i++) rig.Input.Touches(new Engine.Input.Touch(0, at, Vector2.Zero, Engine.Input.TouchPhase.Stationary));
        rig.Step(6);

        Assert.Equal(14, rig.Game.emptyLocation);
    }

    // Solved board with the pending shuffle frozen (scaled time stopped), so taps meet a known board.
    private static PuzzleRig FrozenBoard()
    {
        var rig = PuzzleRig.Create();
        rig.SendKey();
        rig.Engine.Time.TimeScale = 0f;
        return rig;
    }
}
