/*
 * Covers the start of a level, from choosing a word list by name to a filled grid on screen.
 * SetDict looks up the list, keeps it in the static Level_Info.ODict and starts the game, which
 * clones the template into 49 cells and places the words. The cells still empty get their letters
 * in the first frame, so tests read the rows both before and after a step. Without any chosen list
 * the start is refused and logged.
 */
using System.Numerics;
using Mobrel.Engine.UI;
using Mobrel.Module.Games.WordSearch;
using Mobrel.TestSupport.State;

namespace Mobrel.Module.Tests.WordSearch;

[Collection(ModuleStatics.Name)]
public sealed class LevelStartTests
{
    public LevelStartTests() => ModuleStateFixture.Reset();

    private static readonly TextResource Animals = WordSearchRig.List("ANIMALS", "CAT", "DOG", "LION", "TIGER", "ZEBRA", "HORSE", "MOUSE", "PANDA", "KOALA", "CAMEL", "OTTER", "BEAR");

    [Fact]
    public void StartingALevelLaysOutFortyNineNumberedCellsFromTheMarker()
    {
        var rig = WordSearchRig.Create(4, Animals);
        // Stopped beforehand, so the 1 checked below can only come from starting the level.
        rig.Engine.Time.TimeScale = 0f;
        rig.Levels.SetDict("ANIMALS");

        Assert.True(rig.Gm.isGameStarted);
        Assert.Equal(1f, rig.Engine.Time.TimeScale);
        Assert.Same(Animals, rig.Gm.TextFile);
        Assert.Equal("ANIMALS", rig.Title.Content);
        Assert.Equal(140f, rig.Gm.posX, 3);
        Assert.Equal(140f, rig.Gm.posY, 3);
        Assert.Equal(new Vector3(WordSearchRig.Origin, 0), rig.Gm.Opos);
        Assert.Contains("ANIMALS", rig.Log.Messages);
        Assert.Contains("Screen adgust 1080Scree Widt 540", rig.Log.Messages);
        Assert.Contains("to Find COunt10", rig.Log.Messages);

        // Add returns false for an object already present, so this proves that the 49 cells are
        // separate clones.
        var cells = new HashSet<object>();
        for (int i = 0; i < 7; i++)
        {
            for (int j = 0; j < 7; j++)
            {
                var cell = rig.Gm.chars[i, j]!;
                Assert.True(cells.Add(cell));
                Assert.NotSame(rig.Template, cell);
                Assert.Same(rig.Canvas.Transform, cell.Transform.Parent);
                var p = cell.Transform.LocalPosition;
                // Columns go right and rows go down, 140 units apart: row 2, column 3 lies 420 to
                // the right of the marker and 280 below it.
                Assert.Equal(WordSearchRig.Origin.X + j * 140f, p.X, 3);
                Assert.Equal(WordSearchRig.Origin.Y - i * 140f, p.Y, 3);
                // Numbers run from 1 to 49 row by row, so row 2, column 3 is 1 + 14 + 3 = 18. The
                // selection code works with these numbers.
                Assert.Equal((1 + i * 7 + j).ToString(), rig.Gm.Path[i, j]!.Name);
                Assert.Same(cell.Transform.GetChild(0).SceneObject, rig.Gm.Path[i, j]);
                Assert.Equal("Letter", rig.Gm.text[i, j]!.SceneObject.Name);
                Assert.Same(cell.Transform, rig.Gm.text[i, j]!.Transform.Parent);
            }
        }
        // The template stays as it was: one "1" child, never renamed.
        Assert.Equal("1", rig.Template.Transform.GetChild(0).SceneObject.Name);
    }

    [Fact]
    public void TheGridIsFilledOnTheFirstFrameAndOnlyEmptyCellsChange()
    {
        var rig = WordSearchRig.Create(9, Animals);
        rig.Levels.SetDict("ANIMALS");
        var before = rig.Rows();
        // Makes sure there are empty cells to fill, as the loop below would otherwise show nothing
        // about filling.
        Assert.Contains(before, r => r.Contains('!'));
        rig.Engine.Step(1 / 60f);
        var after = rig.Rows();
        for (int i = 0; i < 7; i++)
        {
            for (int j = 0; j < 7; j++)
            {
                if (before[i][j] == '!') Assert.InRange(after[i][j], 'A', 'Z');
                else Assert.Equal(before[i][j], after[i][j]);
            }
        }
        rig.Engine.Step(1 / 60f);
        // Filling happens once; a later frame must not change the letters under the player.
        Assert.Equal(after, rig.Rows());
    }

    [Fact]
    public void ALevelWithNoChosenListDoesNotStart()
    {
        var rig = WordSearchRig.Create(1, Animals);
        rig.Levels.SetDict("PLANETS");
        Assert.False(rig.Gm.isGameStarted);
        Assert.Null(rig.Gm.chars[0, 0]);
        Assert.Contains("Level 'PLANETS' cannot start: no word list is chosen.", rig.Log.Messages);
        // An unstarted level must not open the win menu when a frame runs.
        rig.Engine.Step(0.1f);
        Assert.False(rig.WinMenu.ActiveSelf);
    }

    [Fact]
    public void SetDictTakesTheLaterOfTwoListsWithOneNameAndKeepsThePreviousListForAnUnknownName()
    {
        var first = WordSearchRig.List("FARM", "COW");
        var second = WordSearchRig.List("FARM", "PIG");
        var rig = WordSearchRig.Create(1, first, second, Animals);
        rig.Levels.SetDict("FARM");
        Assert.Same(second, Level_Info.ODict);
        Assert.Equal(2, rig.Log.Messages.Count(m => m == "FARM"));

        // An unknown name keeps the list, but the level is titled with the name given.
        rig.Levels.SetDict("NOPE");
        Assert.Same(second, Level_Info.ODict);
        Assert.Equal("NOPE", rig.Title.Content);
        // The level was started again on the kept list, and PIG must be listed once, not twice.
        Assert.Equal(["PIG"], GM.ToFind);
    }
}
