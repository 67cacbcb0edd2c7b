/*
 * Covers the how-to-play arrows, the card shown for a completed picture, the gliding of tiles, and
 * a layout in which nothing lies over the board. Each test builds a PuzzleSceneRig, sends a key
 * where it needs tiles, and steps on until the opening shuffle is over. At and TapCentreOf reach
 * objects by path, since names such as "More Hint" occur on more than one page. OneSlideFromSolved
 * sets up a board that a single tap completes, and Overlap compares screen rectangles.
 */
using System.Globalization;
using System.Numerics;
using Mobrel.Engine.Audio;
using Mobrel.Engine.UI;
using Mobrel.Module.UI;
using Mobrel.Scenes.Puzzle;

namespace Mobrel.Scenes.Tests.Puzzle;

/// <summary>
/// In the same collection as PuzzleSceneTests, so that neither class changes the static puzzle key
/// while the other is using it.
/// </summary>
[Collection(PuzzleSceneStatics.Name)]
public sealed class PuzzleStripAndCelebrationTests
{
    private static PageSwaper Pages(PuzzleSceneRig rig) => rig.Engine.FindObjectOfType<PageSwaper>()!;

    // "Root/child/…": the root found by name, the rest below it.
    private static Mobrel.Engine.Core.SceneObject? At(PuzzleSceneRig rig, string path)
    {
        // "Canvas/Well Done/Card" finds "Canvas" in the engine and then "Well Done/Card" below it.
        // A missing root or child gives null, which the tests for absent arrows use; a path
        // without a slash throws.
        var cut = path.IndexOf('/');
        return rig.Engine.Find(path[..cut])?.Transform.Find(path[(cut + 1)..])?.SceneObject;
    }

    /// <summary>
    /// Steps on after the tap, so a page turn has come to rest when the caller measures. A missing
    /// object throws with its path.
    /// </summary>
    private static void TapCentreOf(PuzzleSceneRig rig, string path)
    {
        var rt = (RectTransform)(At(rig, path) ?? throw new InvalidOperationException("no " + path)).Transform;
        rig.Input.Tap(rt.ScreenRect.Center);
        rig.Step(8);
    }

    [Fact]
    public void TappingTheArrowsTurnsThePagesAsASwipeWouldAndLeavesTheBoardAlone()
    {
        var rig = new PuzzleSceneRig(language: "en");
        rig.SendKey("butterfly");
        rig.Step(6);
        // Noted after the shuffle, so that a difference at the end could only come from the
        // arrows.
        var layout = rig.Game.pieces.Select(p => p.SceneObject.Name).ToArray();
        var firstPage = rig.ScreenRectOf("Page 1");
        var pages = Pages(rig);
        // The strip's resting place on page 1. Each page forward moves it left by one screen
        // width, so page 2 lies at rest - width.
        float rest = pages.panelLocation.X;

        // Page 1 has only the "more" arrow; it turns to page 2 and page 2 lands where page 1 was.
        Assert.Null(At(rig, "Canvas/How To Play/Page 1/Card/Back Hint"));
        TapCentreOf(rig, "Canvas/How To Play/Page 1/Card/More Hint");
        Assert.Equal(2, pages.currentPage);
        Assert.Equal(rest - rig.Engine.Screen.Width, pages.panelLocation.X, 2);
        Assert.Equal(firstPage.X, rig.ScreenRectOf("Page 2").X, 2);

        TapCentreOf(rig, "Canvas/How To Play/Page 2/Card/More Hint");
        Assert.Equal(3, pages.currentPage);
        // The last page has no "more" arrow; its "back" arrow returns page by page.
        Assert.Null(At(rig, "Canvas/How To Play/Page 3/Card/More Hint"));
        TapCentreOf(rig, "Canvas/How To Play/Page 3/Card/Back Hint");
        Assert.Equal(2, pages.currentPage);
        Assert.Equal(firstPage.X, rig.ScreenRectOf("Page 2").X, 2);
        Assert.Equal(layout, rig.Game.pieces.Select(p => p.SceneObject.Name).ToArray());
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(-1, 1)]
    [InlineData(1, 3)]
    public void TheArrowOperationsStopAtTheEndsLikeASwipe(int direction, int startPage)
    {
        var rig = new PuzzleSceneRig();
        var pages = Pages(rig);
        // Reaches the starting page by the same operation: for page 3 it is called twice in a row,
        // and the strip then gets time to settle.
        for (int p = 1; p < startPage; p++) pages.NextPage();
        rig.Step(8);
        var before = pages.panelLocation;
        // Forward from 1 gives 2; back from 1 gives 0, held at 1; forward from 3 gives 4, held at
        // 3.
        int expected = Math.Clamp(startPage + direction, 1, pages.totalPages);

        if (direction > 0) pages.NextPage();
        else pages.PreviousPage();
        rig.Step(8);

        Assert.Equal(expected, pages.currentPage);
        // At an end the expected page equals the start page, so the strip must not have moved at
        // all.
        Assert.Equal(before.X - (expected - startPage) * rig.Engine.Screen.Width, pages.panelLocation.X, 2);
        // panelLocation is where the strip should rest; the transform must have arrived there as
        // well.
        Assert.Equal(pages.panelLocation, pages.Transform.Position);
    }

    // Renames the tiles so that one slide of the tile in slot `from` into the gap completes the picture.
    private static int OneSlideFromSolved(PuzzleSceneRig rig)
    {
        // With the gap in slot 15, the tile to its left, 14, is chosen; with the gap in the first
        // column, such as 8, it is the one to its right, 9, so both stay in one row. Every piece
        // is named after its slot, then the two names are swapped: slot 14 holds "15" and slot 15
        // holds "14". Sliding 14 into the gap puts each name in its own slot. Only names change,
        // not the pictures.
        var game = rig.Game;
        int gap = game.emptyLocation;
        int from = gap % 4 > 0 ? gap - 1 : gap + 1;
        for (int k = 0; k < game.pieces.Count; k++) game.pieces[k].SceneObject.Name = k.ToString(CultureInfo.InvariantCulture);
        game.pieces[from].SceneObject.Name = gap.ToString(CultureInfo.InvariantCulture);
        game.pieces[gap].SceneObject.Name = from.ToString(CultureInfo.InvariantCulture);
        return from;
    }

    [Fact]
    public void ACompletedPictureShowsWholeUnderTheCardUntilTheChildPlaysAgain()
    {
        var rig = new PuzzleSceneRig(language: "fr");
        var cheer = rig.Engine.FindObjectOfType<PuzzleCelebration>()!;
        rig.SendKey("butterfly");
        // The solved board the puzzle starts with is not the child's doing: no cheer, it is mixed up as always.
        rig.Step(8);
        Assert.Equal(0, cheer.Celebrations);
        Assert.False(cheer.Showing);
        Assert.False(rig.Game.shuffling);

        int from = OneSlideFromSolved(rig);
        rig.Input.Tap(rig.ScreenOfSlot(from));
        // Two steps are enough: the card shows and the celebration is counted right after the
        // slide.
        rig.Step(2);
        Assert.Equal(1, cheer.Celebrations);
        Assert.True(cheer.Showing);
        Assert.True(rig.Game.SolvedShown);
        Assert.Equal("Bravo\u00A0!", At(rig, "Canvas/Well Done/Card/Text")!.GetComponent<Text>()!.Content);
        Assert.Equal("Rejouer", At(rig, "Canvas/Well Done/Card/Play Again/Label")!.GetComponent<Text>()!.Content);
        // The missing tile is filled in: every one of the sixteen shows.
        Assert.All(rig.Game.pieces, p => Assert.True(p.SceneObject.ActiveSelf));

        // Long after the old half second nothing has moved and the card is still up, clear of the picture.
        rig.Step(40);
        Assert.True(cheer.Showing);
        Assert.False(rig.Game.shuffling);
        // Each tile is still named after its slot, so the board wasn't mixed up again behind the
        // card.
        Assert.All(rig.Game.pieces.Select((p, k) => (p, k)), e => Assert.Equal(e.k.ToString(CultureInfo.InvariantCulture), e.p.SceneObject.Name));
        var a = rig.ScreenOf(new Vector3(-1.06f, -1.06f, 0));
        var b = rig.ScreenOf(new Vector3(1.06f, 1.06f, 0));
        // Min and Max order the corners, so the rectangle is valid whichever way the screen axes
        // run.
        var board = Mobrel.Engine.Rendering.RectF.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
        var card = ((RectTransform)At(rig, "Canvas/Well Done/Card")!.Transform).ScreenRect;
        Assert.False(Overlap(board, card), $"the card {card} covers the board {board}");

        TapCentreOf(rig, "Canvas/Well Done/Card/Play Again");
        Assert.False(cheer.Showing);
        Assert.False(rig.Game.SolvedShown);
        // Playing again hides the piece in the gap, which was shown to make the picture whole.
        Assert.False(rig.Game.pieces[rig.Game.emptyLocation].SceneObject.ActiveSelf);
        // One tile out of place is enough to show that the board was mixed.
        Assert.Contains(rig.Game.pieces.Select((p, k) => p.SceneObject.Name != k.ToString(CultureInfo.InvariantCulture)), x => x);
        // Still 1: mixing the board up anew must not count as a completion.
        Assert.Equal(1, cheer.Celebrations);
    }

    [Fact]
    public void ATappedTileGlidesIntoTheGapInsteadOfJumping()
    {
        var rig = new PuzzleSceneRig();
        rig.SendKey("butterfly");
        rig.Step(8);
        var game = rig.Game;
        int gap = game.emptyLocation;
        int from = gap % 4 > 0 ? gap - 1 : gap + 1;
        var tile = game.pieces[from];
        // Both places are read before the tap, because the tap swaps the pieces in the list at
        // once.
        var start = tile.LocalPosition;
        var end = game.pieces[gap].LocalPosition;

        rig.Input.Tap(rig.ScreenOfSlot(from));
        // One short step of 0.05 s catches the tile halfway; a longer one could end the glide.
        rig.Engine.Step(0.05f);
        // The slot has changed at once; the picture is on its way, neither where it was nor where it goes.
        Assert.Same(tile, game.pieces[gap]);
        Assert.True(game.Gliding);
        // The share of the way covered, 0 at the start and 1 in the gap. The bounds allow any
        // speed but rule out a jump and a standstill.
        float done = Vector3.Distance(start, tile.LocalPosition) / Vector3.Distance(start, end);
        Assert.InRange(done, 0.05f, 0.95f);

        // Another 0.2 s must end the glide, with the tile exactly in the gap's place and not just
        // near it.
        rig.Engine.Run(4, 0.05f);
        Assert.False(game.Gliding);
        Assert.Equal(end, tile.LocalPosition);
    }

    [Theory]
    [InlineData(360, 640, "en")]
    [InlineData(540, 960, "fr")]
    [InlineData(800, 1280, "fr")]
    [InlineData(800, 1280, "ar")]
    [InlineData(960, 540, "es")]
    [InlineData(960, 540, "ar")]
    public void TheBoardKeepsClearOfTheTitleGuideTipsAndButtonAtEverySize(int width, int height, string language)
    {
        var rig = new PuzzleSceneRig(language: language, width: width, height: height);
        rig.SendKey("butterfly");
        rig.Step(2);
        // The board with its coloured edge (2.12 across in its own units).
        var a = rig.ScreenOf(new Vector3(-1.06f, -1.06f, 0));
        var b = rig.ScreenOf(new Vector3(1.06f, 1.06f, 0));
        var board = Mobrel.Engine.Rendering.RectF.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
        // The whole board, edge included, has to lie within the window.
        Assert.True(board.X >= 0 && board.XMax <= width && board.Y >= 0 && board.YMax <= height, $"board {board}");
        foreach (var name in new[] { "Title", "Guide Frame", "See It In AR" })
        {
            var r = rig.ScreenRectOf(name);
            Assert.False(Overlap(board, r), $"{name} {r} overlaps the board {board}");
        }
        // Looked up by path, because "Card" is also the name of the celebration's card.
        var card = ((RectTransform)At(rig, "Canvas/How To Play/Page 1/Card")!.Transform).ScreenRect;
        Assert.False(Overlap(board, card), $"the tip card {card} overlaps the board {board}");
        // A wide window: the board on the left, in every language.
        if (width > height) Assert.True(board.XMax <= width / 2f + 1 && rig.ScreenRectOf("Title").X >= width / 2f - 1);
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that only touch don't overlap: one ending at 480
    /// and one starting at 480 are clear of each other.
    /// </summary>
    private static bool Overlap(Mobrel.Engine.Rendering.RectF a, Mobrel.Engine.Rendering.RectF b) =>
        a.X < b.XMax && a.XMax > b.X && a.Y < b.YMax && a.YMax > b.Y;
}
