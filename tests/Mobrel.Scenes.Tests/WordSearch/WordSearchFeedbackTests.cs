/*
 * Checks the visual answer to a drag: a colour for each found word, a shake for a run that spells
 * nothing, and confetti at the win. Each test opens a fixed board, drags over cells, then advances
 * frames and compares tile colours or positions with those noted earlier. The static game state is
 * reset before every test, as the word list read here lives there.
 */
using System.Numerics;
using Mobrel.Engine.UI;
using Mobrel.Module.Games.WordSearch;
using Mobrel.Scenes.WordSearch;
using Mobrel.TestSupport.State;

namespace Mobrel.Scenes.Tests.WordSearch;

/// <summary>What the child sees after a drag and at the win: a colour per found word, a shake for a wrong run, moving confetti.</summary>
[Collection(ModuleStatics.Name)]
public sealed class WordSearchFeedbackTests
{
    public WordSearchFeedbackTests() => ModuleStateFixture.Reset();

    private static Mobrel.Engine.Rendering.Color TileColour(WordSearchApp app, (int I, int J) c) => app.Gm.chars[c.I, c.J]!.GetComponent<Image>()!.Color;

    [Fact]
    public void EachFoundWordTakesItsOwnColourAndASharedLetterKeepsTheFirst()
    {
        var app = WordSearchApp.Open(31);
        var first = app.PathOf(GM.ToFind[0]);
        var second = app.PathOf(GM.ToFind[1]);
        app.Drag(first);
        app.Drag(second);
        app.Run(2);

        // The two paths may cross. Sample colours are taken from cells outside the crossing, since
        // a shared tile shows only one of the two colours.
        var shared = first.Intersect(second).ToHashSet();
        var firstColour = TileColour(app, first.First(c => !shared.Contains(c)));
        var secondColour = TileColour(app, second.First(c => !shared.Contains(c)));
        Assert.NotEqual(firstColour, secondColour);
        // All of the first path is checked, shared cells included, because the earlier word keeps
        // them; the second path is checked without them.
        Assert.All(first, c => Assert.Equal(firstColour, TileColour(app, c)));
        Assert.All(second.Where(c => !shared.Contains(c)), c => Assert.Equal(secondColour, TileColour(app, c)));
        Assert.Equal(2, app.Engine.FindObjectOfType<FoundWordColours>()!.Found);
    }

    [Fact]
    public void ARunThatMakesNoWordShakesItsTilesBrieflyAndPutsThemBack()
    {
        var app = WordSearchApp.Open(32);
        // Three letters along a row that spell none of the words.
        (int, int)[] run = [(0, 0), (0, 1), (0, 2)];
        var text = string.Concat(run.Select(c => app.Cell(c.Item1, c.Item2).Content));
        // Guards the setup: if this board did spell a listed word here, the drag would count as a
        // find and there would be no shake to test.
        Assert.DoesNotContain(text, GM.ToFind);
        // Noted before the drag, as the tile's place is compared with it both during the shake and
        // after.
        var rest = ((RectTransform)app.Gm.chars[0, 1]!.Transform).AnchoredPosition;

        app.Drag(run);
        var look = app.Gm.chars[0, 1]!.GetComponent<CellLook>()!;
        Assert.True(look.Shaking);
        float widest = 0f;
        // A shaking tile can be near its rest position on any one frame, so the largest offset
        // over ten frames is kept.
        for (int k = 0; k < 10; k++)
        {
            app.Run(1);
            widest = MathF.Max(widest, MathF.Abs(((RectTransform)app.Gm.chars[0, 1]!.Transform).AnchoredPosition.X - rest.X));
        }
        Assert.True(widest > 3f, $"the tile moved only {widest}");
        // Runs the whole shake length again plus two frames, on top of the ten already run; the
        // cast drops a part frame, and the extra two make up for it.
        app.Run((int)(CellLook.ShakeSeconds / WordSearchApp.Frame) + 2);
        Assert.False(look.Shaking);
        Assert.Equal(rest, ((RectTransform)app.Gm.chars[0, 1]!.Transform).AnchoredPosition);
        Assert.Equal(1, app.Engine.FindObjectOfType<FoundWordColours>()!.WrongRuns);
    }

    [Fact]
    public void TheWinConfettiFallsWhileTheGameStandsStill()
    {
        var app = WordSearchApp.Open(33);
        foreach (var word in GM.ToFind.ToArray()) app.Drag(app.PathOf(word));
        Assert.Equal(0f, app.Engine.Time.TimeScale);
        var piece = (RectTransform)app.Engine.Find("Confetti0")!.Transform;
        var before = piece.AnchoredPosition;
        // With the time scale at 0, scaled time does not advance, so the pieces can only fall if
        // they move by unscaled time.
        app.Run(30);
        Assert.True(before.Y - piece.AnchoredPosition.Y > 20f, $"the confetti went from {before} to {piece.AnchoredPosition}");
    }
}
