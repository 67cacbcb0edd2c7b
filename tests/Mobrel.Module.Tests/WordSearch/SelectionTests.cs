/*
 * Checks how a finger drag across the letters becomes a word. A press starts the word, the first
 * accepted step fixes the difference between cell numbers in Select.dif, and later cells count
 * only if they keep it. On release the word is looked up in GM.ToFind in both spellings, the cells
 * are tagged and coloured by the result, and the static selection state is set back. That state
 * lives in static members of Select, so each test starts with a reset, and some tests depend on
 * what an earlier drag leaves behind.
 */
using System.Numerics;
using Mobrel.Engine.Input;
using Mobrel.Engine.Rendering;
using Mobrel.Engine.UI;
using Mobrel.Module.Games.WordSearch;
using Mobrel.TestSupport.State;

namespace Mobrel.Module.Tests.WordSearch;

[Collection(ModuleStatics.Name)]
public sealed class SelectionTests
{
    // Cell numbers: row i, column j is 1 + 7i + j.
    private static readonly string[] Grid =
    [
        "CATXYZQ",
        "ODOGBCD",
        "WEFHIJK",
        "LMNPRSU",
        "VWXYZAB",
        "CDEFGHI",
        "JKLMNOP",
    ];

    private readonly WordSearchRig rig;
    private readonly DirectDrag drag;

    public SelectionTests()
    {
        ModuleStateFixture.Reset();
        rig = WordSearchRig.Create(3);
        rig.BuildEmptyGrid();
        rig.SetRows(Grid);
        // First frame: the cells start (they remember their size and letter colour).
        rig.Engine.Step(1 / 60f);
        drag = new DirectDrag(rig);
    }

    /// <summary>
    /// Row step, column step and the resulting change in cell number, 7 * di + dj: down-left is 7 -
    /// 1 = 6.
    /// </summary>
    public static TheoryData<int, int, int> Neighbours => new()
    {
        { 0, 1, 1 }, { 0, -1, -1 }, { 1, 0, 7 }, { -1, 0, -7 },
        { 1, 1, 8 }, { -1, -1, -8 }, { 1, -1, 6 }, { -1, 1, -6 },
    };

    [Theory]
    [MemberData(nameof(Neighbours))]
    public void TheFirstStepMayGoToAnyNeighbourAndFixesTheDirection(int di, int dj, int step)
    {
        // The press is on cell 25, the P in the centre, from where two steps in any direction stay
        // inside the grid.
        drag.Press(3, 3).Enter(3 + di, 3 + dj);
        Assert.Equal(step, Select.dif);
        Assert.Equal(2, Select.flag);
        // After an accepted step, start_point holds the number of the cell just entered, and the
        // next difference is measured from there.
        Assert.Equal(25 + step, Select.start_point);
        Assert.Equal("P" + Grid[3 + di][3 + dj], Select.word);
        Assert.Equal(WordSearchTags.Selected, rig.Cell(3 + di, 3 + dj).SceneObject.Tag);
        Assert.Equal(Select.Highlight, rig.Cell(3 + di, 3 + dj).Color);

        // The next step must keep the difference.
        drag.Enter(3 + 2 * di, 3 + 2 * dj);
        Assert.Equal(3, Select.flag);
        Assert.Equal(3, Select.word.Length);
    }

    [Fact]
    public void ANonNeighbourFirstStepIsBlocked()
    {
        // The cells are 25 and 27; a difference of 2 fits no neighbour, so the word keeps only the
        // pressed letter.
        drag.Press(3, 3).Enter(3, 5);
        Assert.Equal(0, Select.flag);
        Assert.Equal("P", Select.word);
        Assert.Contains("2", rig.Log.Messages);
    }

    [Fact]
    public void CellsOffTheLineAddNothingAndTheDragGoesOnFromTheLastAcceptedCell()
    {
        GM.ToFind = ["CAT"];
        // Cells 1 and 2 fix the step at +1. Cell 9 would be +7 from cell 2, so it is refused:
        // next_point records it, but start_point stays at 2 and cell 3 is still accepted
        // afterwards.
        drag.Press(0, 0).Enter(0, 1).Enter(1, 1);
        Assert.Equal("CA", Select.word);
        Assert.Equal(2, Select.start_point);
        Assert.Equal(9, Select.next_point);
        Assert.Equal("Untagged", rig.Cell(1, 1).SceneObject.Tag);

        drag.Enter(0, 2);
        Assert.Equal("CAT", Select.word);
        Assert.Equal(3, Select.flag);

        drag.Release();
        Assert.Empty(GM.ToFind);
        foreach (var j in new[] { 0, 1, 2 })
        {
            Assert.Equal(WordSearchTags.Completed, rig.Cell(0, j).SceneObject.Tag);
            Assert.Equal(Select.Highlight, rig.Cell(0, j).Color);
        }
        Assert.Equal(Color.White, rig.Cell(1, 1).Color);
        // The state after a release: no two cells differ by 9999999, and start_point is left at
        // 12, which matters for a drag that begins off the grid.
        Assert.Equal((0, 9999999, 12, ""), (Select.flag, Select.dif, Select.start_point, Select.word));
        Assert.Contains("WORD THROUGH BUTTON : CAT", rig.Log.Messages);
    }

    [Fact]
    public void AStepOfPlusOneWrapsFromTheEndOfARowToTheNextRow()
    {
        GM.ToFind = ["ZQO"];
        // These are cells 6, 7 and 8. Only the difference in numbers is compared, so the move from
        // the end of row 0 to the start of row 1 is also +1.
        drag.Press(0, 5).Enter(0, 6).Enter(1, 0).Release();
        Assert.Empty(GM.ToFind);
        Assert.Equal(WordSearchTags.Completed, rig.Cell(1, 0).SceneObject.Tag);
    }

    [Fact]
    public void AWordDraggedBackwardsIsFound()
    {
        GM.ToFind = ["CAT", "DOG"];
        drag.Press(0, 2).Through((0, 1), (0, 0));
        Assert.Equal("TAC", Select.word);
        drag.Release();
        Assert.Equal(["DOG"], GM.ToFind);
    }

    [Fact]
    public void WhenAWordAndItsReverseAreBothListedTheReversedEntryGoes()
    {
        GM.ToFind = ["TAC", "CAT"];
        drag.Press(0, 0).Through((0, 1), (0, 2)).Release();
        // The drag spells CAT, yet TAC is the entry removed, and a release takes off just one of
        // the two.
        Assert.Equal(["CAT"], GM.ToFind);
    }

    [Fact]
    public void AMissGivesTheLettersTheirColourBackAndTagsThemNotSelected()
    {
        GM.ToFind = ["CAT"];
        drag.Press(1, 1).Through((1, 2), (1, 3)).Release();
        Assert.Equal(["CAT"], GM.ToFind);
        // DOG is in the grid but not in the list, so its cells are treated as a miss.
        foreach (var j in new[] { 1, 2, 3 })
        {
            Assert.Equal(WordSearchTags.NotSelected, rig.Cell(1, j).SceneObject.Tag);
            Assert.Equal(Color.White, rig.Cell(1, j).Color);
        }
        // Not selected cells can be selected again.
        GM.ToFind = ["DOG"];
        drag.Press(1, 1).Through((1, 2), (1, 3)).Release();
        Assert.Empty(GM.ToFind);
    }

    [Fact]
    public void FoundCellsStayGreenAndCompletedInLaterDrags()
    {
        GM.ToFind = ["CAT", "ADE"];
        drag.Press(0, 0).Through((0, 1), (0, 2)).Release();
        // A miss through a found cell.
        drag.Press(0, 2).Through((1, 2), (2, 2)).Release();
        Assert.Equal(WordSearchTags.Completed, rig.Cell(0, 2).SceneObject.Tag);
        Assert.Equal(Select.Highlight, rig.Cell(0, 2).Color);
        Assert.Equal(WordSearchTags.NotSelected, rig.Cell(1, 2).SceneObject.Tag);
        Assert.Equal(Color.White, rig.Cell(1, 2).Color);
        // A found cell gives its letter to a later word, and stays completed.
        drag.Press(0, 1).Through((1, 1), (2, 1)).Release();
        Assert.Empty(GM.ToFind);
        Assert.Equal(WordSearchTags.Completed, rig.Cell(0, 1).SceneObject.Tag);
        Assert.Equal(WordSearchTags.Completed, rig.Cell(2, 1).SceneObject.Tag);
    }

    [Fact]
    public void ADragThatBeginsOffTheGridStartsAtACellNextToCellTwelveAfterAnEarlierDrag()
    {
        drag.Press(6, 6).Release();
        Assert.Equal(12, Select.start_point);

        // Without a press on a cell, the step is measured from the leftover 12: cell 33 gives 21,
        // which is no neighbour and is logged.
        drag.PressOffGrid().Enter(4, 4);
        Assert.Equal(0, Select.flag);
        Assert.Equal("", Select.word);
        Assert.Contains("21", rig.Log.Messages);

        // Cell 11 is one to the left of 12: that step starts the drag and fixes its direction.
        drag.Enter(1, 3);
        Assert.Equal(-1, Select.dif);
        Assert.Equal("G", Select.word);
        drag.Enter(1, 2);
        Assert.Equal("GO", Select.word);
    }

    [Fact]
    public void BeforeAnyDragADragFromOffTheGridStartsNextToCellZero()
    {
        // No release has happened yet, so start_point is still 0 and cell 1 counts as a step of
        // +1.
        drag.PressOffGrid().Enter(0, 0);
        Assert.Equal(1, Select.dif);
        Assert.Equal("C", Select.word);
        drag.Enter(0, 1);
        Assert.Equal("CA", Select.word);
    }

    [Fact]
    public void EmptyEntriesAreRemovedByTheFirstRelease()
    {
        GM.ToFind = ["", "CAT"];
        // DOG is not listed, so the only entry that goes is the empty one.
        drag.Press(1, 1).Through((1, 2), (1, 3)).Release();
        Assert.Equal(["CAT"], GM.ToFind);
    }

    [Fact]
    public void APressAndReleaseOnOneCellSelectsOneLetter()
    {
        GM.ToFind = ["CAT"];
        drag.Press(0, 0);
        Assert.Equal("C", Select.word);
        drag.Release();
        Assert.Equal(["CAT"], GM.ToFind);
        Assert.Equal(WordSearchTags.NotSelected, rig.Cell(0, 0).SceneObject.Tag);

        // A word of one letter is complete with the press alone, so the release finds it.
        GM.ToFind = ["C", "CAT"];
        drag.Press(0, 0).Release();
        Assert.Equal(["CAT"], GM.ToFind);
    }

    [Fact]
    public void APressWhileTwoFingersAreDownIsIgnored()
    {
        rig.Input.Touches(new Touch(0, Vector2.One, Vector2.Zero, TouchPhase.Began), new Touch(1, Vector2.One, Vector2.Zero, TouchPhase.Began));
        rig.Engine.Step(1 / 60f);
        rig.SelectAt(0, 0).click();
        // With two touches down the click must leave no trace: no letter, no tag and no sound.
        Assert.Equal("", Select.word);
        Assert.Equal("Untagged", rig.Cell(0, 0).SceneObject.Tag);
        Assert.False(rig.Click.IsPlaying);
    }

    [Fact]
    public void ACancelledTouchIsNotARelease()
    {
        GM.ToFind = ["CAT"];
        drag.Press(0, 0).Enter(0, 1);
        // The finger's touch is cancelled while the button state stays down: only an ended touch releases.
        rig.Input.Frame(s =>
        {
            s.Touches.Add(new Touch(0, Vector2.One, Vector2.Zero, TouchPhase.Canceled));
            s.MouseButtons[0] = true;
        });
        rig.Engine.Step(1 / 60f);
        // The word survives the cancelled touch, so the drag can go on to the T and still find
        // CAT.
        Assert.Equal("CA", Select.word);
        drag.Enter(0, 2).Release();
        Assert.Empty(GM.ToFind);
    }

    [Fact]
    public void PressedAndSteppedCellsGrowByTwelveUntilTheRelease()
    {
        // The letter is a child of the cell, and it is the cell that grows, from 100 to 112 on
        // each side.
        var cell = (RectTransform)rig.Cell(0, 0).Transform.Parent!;
        var next = (RectTransform)rig.Cell(0, 1).Transform.Parent!;
        drag.Press(0, 0);
        Assert.Equal(new Vector2(112, 112), cell.SizeDelta);
        drag.Enter(0, 1);
        Assert.Equal(new Vector2(112, 112), next.SizeDelta);
        drag.Release();
        // Both cells shrink together at the release; stepping on to the next cell does not shrink
        // the one before.
        Assert.Equal(new Vector2(100, 100), cell.SizeDelta);
        Assert.Equal(new Vector2(100, 100), next.SizeDelta);
    }

    [Fact]
    public void TheClickSoundPlaysOnThePressAndOnEveryAcceptedStep()
    {
        var plays = new List<long>();
        rig.Engine.Audio.Backend = new RecordingBackend(plays, rig.Engine);
        // Cells 1 and 9 fix the step at +8. Cell 2 would be -7 and stays silent, then cell 17 is
        // +8 from 9 and sounds.
        drag.Press(0, 0).Enter(1, 1).Enter(0, 1).Enter(2, 2);
        // The press, the first step (down-right), nothing for the cell off that line, the second step.
        Assert.Equal(3, plays.Count);
    }

    [Fact]
    public void FindingTheLastWordWinsTheLevelOnTheNextFrame()
    {
        // The grid was built without SetDict, so the level has to be marked as started before a
        // frame will check for a win.
        rig.Gm.isGameStarted = true;
        GM.ToFind = ["CAT"];
        drag.Press(0, 0).Through((0, 1), (0, 2)).Release();
        Assert.Empty(GM.ToFind);
        rig.Engine.Step(1 / 60f);
        Assert.True(rig.WinMenu.ActiveSelf);
        Assert.Equal(0f, rig.Engine.Time.TimeScale);
        Assert.True(rig.Music.Mute);
    }

    private sealed class RecordingBackend(List<long> plays, Mobrel.Engine.Core.GameEngine engine) : Mobrel.Engine.Audio.IAudioBackend
    {
        public void Play(Mobrel.Engine.Audio.AudioSource source)
        {
            // Counts the click clip alone, so other sounds such as music do not affect the total.
            if (source.Clip?.Name == "click") plays.Add(engine.Time.FrameCount);
        }

        public void Stop(Mobrel.Engine.Audio.AudioSource source) { }

        public void Update(Mobrel.Engine.Audio.AudioSystem system) { }
    }
}
