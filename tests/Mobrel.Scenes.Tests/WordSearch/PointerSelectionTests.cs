using Mobrel.Engine.Rendering;
using Mobrel.Engine.UI;
using Mobrel.Module.Games.WordSearch;
using Mobrel.Scenes.WordSearch;
using Mobrel.TestSupport.State;

namespace Mobrel.Scenes.Tests.WordSearch;

/// <summary>Selection driven by scripted touches through the game scene's event system.</summary>
[Collection(ModuleStatics.Name)]
public sealed class PointerSelectionTests
{
    public PointerSelectionTests() => ModuleStateFixture.Reset();

    private static int Number(int i, int j) => 1 + 7 * i + j;

    [Fact]
    public void DraggingAListedWordFindsItKeepsItsColourAndTakesItOffTheList()
    {
        var app = WordSearchApp.Open(11);
        var word = GM.ToFind[0];
        var path = app.PathOf(word);
        app.Hold(path);
        // While dragging the run is highlighted and its tiles change colour.
        foreach (var (i, j) in path)
        {
            Assert.Equal(Select.Highlight, app.Cell(i, j).Color);
            Assert.Equal(app.Gm.chars[i, j]!.GetComponent<CellLook>()!.selected, app.Gm.chars[i, j]!.GetComponent<Image>()!.Color);
        }
        app.Input.Touches(new Mobrel.Engine.Input.Touch(0, app.CellCentre(path[^1].I, path[^1].J), default, Mobrel.Engine.Input.TouchPhase.Ended));
        app.RunScript();

        Assert.DoesNotContain(word, GM.ToFind);
        Assert.DoesNotContain("\n" + word + "\n", app.Gm.WordsToFind!.Content);
        foreach (var (i, j) in path)
        {
            Assert.Equal(WordSearchTags.Completed, app.Cell(i, j).SceneObject.Tag);
            // Found: the tiles take the word's colour and the letters read white on it.
            Assert.Equal(WordSearchPalette.Letter, app.Cell(i, j).Color);
            Assert.Equal(app.Gm.chars[i, j]!.GetComponent<CellLook>()!.found, app.Gm.chars[i, j]!.GetComponent<Image>()!.Color);
        }
    }

    // A later run over a found word lights its letters up like any run, and lets them go again when it ends.
    [Fact]
    public void ALaterRunOverAFoundWordLightsItsLettersOnlyWhileItIsHeld()
    {
        var app = WordSearchApp.Open(11);
        var path = app.PathOf(GM.ToFind[0]);
        app.Drag(path);
        var (fi, fj) = path[0];
        var next = new[] { (0, 1), (1, 0), (0, -1), (-1, 0), (1, 1), (-1, -1), (1, -1), (-1, 1) }
            .Select(d => (I: fi + d.Item1, J: fj + d.Item2))
            .First(c => c.I is >= 0 and < 7 && c.J is >= 0 and < 7 && !path.Contains(c));
        var tileColour = app.Gm.chars[fi, fj]!.GetComponent<Image>()!.Color;

        app.Hold((fi, fj), next);
        Assert.Equal(Select.Highlight, app.Cell(fi, fj).Color);
        app.Input.Touches(new Mobrel.Engine.Input.Touch(0, app.CellCentre(next.I, next.J), default, Mobrel.Engine.Input.TouchPhase.Ended));
        app.RunScript();

        Assert.Equal(WordSearchTags.Completed, app.Cell(fi, fj).SceneObject.Tag);
        Assert.Equal(WordSearchPalette.Letter, app.Cell(fi, fj).Color);
        Assert.Equal(tileColour, app.Gm.chars[fi, fj]!.GetComponent<Image>()!.Color);
    }

    [Fact]
    public void AWordDraggedFromItsLastLetterToItsFirstIsFound()
    {
        var app = WordSearchApp.Open(12);
        var word = GM.ToFind[^1];
        app.Drag(app.PathOf(word).Reverse().ToArray());
        Assert.DoesNotContain(word, GM.ToFind);
    }

    public static TheoryData<int, int> Neighbours => new()
    {
        { 0, 1 }, { 0, -1 }, { 1, 0 }, { -1, 0 }, { 1, 1 }, { -1, -1 }, { 1, -1 }, { -1, 1 },
    };

    [Theory]
    [MemberData(nameof(Neighbours))]
    public void TheFirstStepMayGoToAnyNeighbourAndFixesTheDirection(int di, int dj)
    {
        var app = WordSearchApp.Open(13);
        // An earlier drag leaves cell 12 as the restart point; the press must not take its first step from there.
        app.Drag((6, 6));
        app.Hold((3, 3), (3 + di, 3 + dj), (3 + 2 * di, 3 + 2 * dj));
        Assert.Equal(Number(3 + di, 3 + dj) - Number(3, 3), Select.dif);
        Assert.Equal(3, Select.flag);
        var expected = app.Cell(3, 3).Content + app.Cell(3 + di, 3 + dj).Content + app.Cell(3 + 2 * di, 3 + 2 * dj).Content;
        Assert.Equal(expected, Select.word);
    }

    [Fact]
    public void APressNextToTheRestartCellStillStartsItsOwnDrag()
    {
        var app = WordSearchApp.Open(14);
        app.Drag((0, 0), (0, 1));
        Assert.Equal(12, Select.start_point);
        // Cell 13 is one right of 12; going down from it must still be a downward drag.
        app.Hold((1, 5), (2, 5), (3, 5));
        Assert.Equal(7, Select.dif);
        Assert.Equal(app.Cell(1, 5).Content + app.Cell(2, 5).Content + app.Cell(3, 5).Content, Select.word);
    }

    [Fact]
    public void CellsOffTheFixedLineAddNothingAndTheDragGoesOnFromTheLastAcceptedCell()
    {
        var app = WordSearchApp.Open(15);
        app.Hold((3, 3), (3, 4), (4, 4), (3, 5));
        Assert.Equal(1, Select.dif);
        Assert.Equal(app.Cell(3, 3).Content + app.Cell(3, 4).Content + app.Cell(3, 5).Content, Select.word);
        Assert.Equal(Number(3, 5), Select.start_point);
        Assert.NotEqual(WordSearchTags.Selected, app.Cell(4, 4).SceneObject.Tag);
    }

    [Fact]
    public void AStepRightFromTheEndOfARowLandsAtTheStartOfTheNext()
    {
        var app = WordSearchApp.Open(16);
        // From cell 7 the finger slides back across the grid to cell 8; everything between is off the line.
        app.Hold((0, 5), (0, 6), (1, 0));
        Assert.Equal(1, Select.dif);
        Assert.Equal(app.Cell(0, 5).Content + app.Cell(0, 6).Content + app.Cell(1, 0).Content, Select.word);
    }

    [Fact]
    public void ADragFromOffTheGridStartsAtTheFirstCellNextToItsRestartCell()
    {
        var app = WordSearchApp.Open(17);
        // Before any drag the restart point is 0: sliding into cell 1 from above starts a drag to the right.
        var above = app.CellCentre(0, 0) + new System.Numerics.Vector2(0, 60);
        app.DragThrough([above, app.CellCentre(0, 0), app.CellCentre(0, 1)], release: false);
        Assert.Equal(1, Select.dif);
        Assert.Equal(app.Cell(0, 0).Content + app.Cell(0, 1).Content, Select.word);
        app.Input.Touches(new Mobrel.Engine.Input.Touch(0, app.CellCentre(0, 1), default, Mobrel.Engine.Input.TouchPhase.Ended));
        app.RunScript();

        // After a drag it is 12: coming down into cell 5 fixes the step 5 − 12 = −7 (up), so going on down adds nothing.
        var aboveFive = app.CellCentre(0, 4) + new System.Numerics.Vector2(0, 60);
        app.DragThrough([aboveFive, app.CellCentre(0, 4), app.CellCentre(1, 4), app.CellCentre(2, 4)], release: false);
        Assert.Equal(-7, Select.dif);
        Assert.Equal(app.Cell(0, 4).Content, Select.word);
    }

    [Fact]
    public void AnEmptyEntryInTheListGoesWithTheFirstRelease()
    {
        var content = new WordSearchContent([WordSearchApp.List("GAPS", "CAT", "", "DOG")], WordSearchApp.Fixture.Click, WordSearchApp.Fixture.Music);
        var app = WordSearchApp.Open(18, content: content);
        Assert.Contains("", GM.ToFind);
        app.Drag((6, 6));
        Assert.DoesNotContain("", GM.ToFind);
        Assert.Equal(2, GM.ToFind.Count);
    }
}
