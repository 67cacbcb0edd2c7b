/*
 * Pins down the shuffle: when it starts, how many slides it makes, which random draws it uses and
 * what sets off the next one. The tests record the slides the game reports and replay them on a
 * plain array with BoardMath, then compare that with the game's own tiles. SendKey's frame counts
 * as time zero and four steps of 1/8 s make up the half second. Recording starts after SendKey, so
 * the list holds the slides from then on.
 */
using System.Numerics;
using Mobrel.Engine.Core;

namespace Mobrel.Module.Tests.Puzzle;

[Collection(PuzzleStatics.Name)]
public sealed class ShuffleTests
{
    [Fact]
    public void TheSolvedPictureShowsForHalfASecondThenTheBoardIsScrambled()
    {
        var rig = PuzzleRig.Create();
        rig.SendKey();
        float keyTime = rig.Engine.Time.Time;
        var slides = rig.RecordSlides();

        Assert.True(rig.IsSolved());
        Assert.True(rig.Game.shuffling);
        // Frames 1 to 3 end at 0.125, 0.25 and 0.375 s, all before the half second is up.
        for (int frame = 1; frame <= 3; frame++)
        {
            rig.Step();
            Assert.True(rig.IsSolved(), $"scrambled too early, {frame * PuzzleRig.Dt} s after the key");
            Assert.True(rig.Game.shuffling);
            Assert.Empty(slides);
        }

        rig.Step();
        Assert.Equal(0.5f, rig.Engine.Time.Time - keyTime, 5);
        Assert.False(rig.IsSolved());
        Assert.False(rig.Game.shuffling);
        // All 64 slides happen within that single fourth frame.
        Assert.Equal(64, slides.Count);
    }

    [Fact]
    public void EveryShuffleIsExactlySixtyFourLegalSlidesAndLeavesASolvableBoard()
    {
        var layouts = new HashSet<string>();
        for (int seed = 0; seed < 300; seed++)
        {
            var rig = PuzzleRig.Create(seed);
            rig.SendKey();
            var slides = rig.RecordSlides();
            rig.Step(4);

            Assert.True(slides.Count == 64, $"seed {seed}: {slides.Count} slides");
            // The replay starts from the solved board with the gap in slot 15. A slide must end in
            // the present gap and come from a neighbour, and its start is then the new gap: (14,
            // 15) leaves the gap at 14.
            var model = Enumerable.Range(0, 16).ToArray();
            int gap = 15;
            foreach (var slide in slides)
            {
                Assert.True(slide.To == gap, $"seed {seed}: slide {slide} does not end in the gap at {gap}");
                Assert.True(BoardMath.AreNeighbours(slide.From, slide.To), $"seed {seed}: slide {slide} jumps");
                BoardMath.Apply(model, slide);
                gap = slide.From;
            }
            var layout = rig.Layout();
            // The reported slides alone must lead to the game's real layout, which shows that no
            // tile moved without a report.
            Assert.Equal(model, layout);
            Assert.Equal(gap, rig.Game.emptyLocation);
            Assert.True(BoardMath.IsSolvable(layout), $"seed {seed}: unsolvable {string.Join(",", layout)}");
            AssertTilesDrawnInTheirSlots(rig);
            layouts.Add(string.Join(",", layout));
        }
        // The engine's random numbers drive the shuffle: different seeds, different boards.
        Assert.True(layouts.Count > 250, $"only {layouts.Count} different boards from 300 seeds");
    }

    [Fact]
    public void TheShuffleDrawsSlotsFromTheEnginesRandomRangeAndSkipsTheSlotThatHasJustFilled()
    {
        for (int seed = 0; seed < 50; seed++)
        {
            var rig = PuzzleRig.Create(seed);
            rig.SendKey();
            var slides = rig.RecordSlides();
            rig.Step(4);

            // A fresh source with the engine's seed must give the same slides in the same order.
            // One draw more or less, anywhere before or during the shuffle, would shift the rest.
            Assert.Equal(ReferenceShuffle(new RandomSource(seed)), slides);
        }
    }

    // The shuffle as the game rules state it, over a bare board: draw 0..15, draw again while the draw is the
    // previous gap, remember the gap, try above, below, left, right; 64 successful slides.
    private static List<(int, int)> ReferenceShuffle(RandomSource random)
    {
        var slides = new List<(int, int)>();
        // At the start last is 0, so slot 0 is refused for the first draw.
        int gap = 15, last = 0;
        // Each pair is the step from slot to gap and the column where that step is barred. Column
        // 4 does not exist, so up and down are open everywhere. Without the bars, slot 4 with the
        // gap at 3 would slide across the row edge.
        var tries = new[] { (-4, 4), (4, 4), (-1, 0), (1, 3) };
        while (slides.Count < 64)
        {
            int slot = random.Range(0, 16);
            while (slot == last) slot = random.Range(0, 16);
            // Set after each accepted draw, even when no slide follows. With the gap at 15,
            // drawing 14 slides it and bars 15 from the next draw; if that draw is 3, nothing
            // moves, last becomes 14 and 15 is allowed again.
            last = gap;
            foreach (var (offset, column) in tries)
            {
                if (slot % 4 == column || slot + offset != gap) continue;
                slides.Add((slot, gap));
                gap = slot;
                break;
            }
        }
        return slides;
    }

    [Fact]
    public void TheSameSeedGivesTheSameShuffle()
    {
        int[] Shuffled()
        {
            var rig = PuzzleRig.Create(seed: 42);
            rig.SendKey();
            rig.Step(4);
            return rig.Layout();
        }
        // Each call builds its own engine, so the boards match only if the seed alone decides the
        // shuffle.
        Assert.Equal(Shuffled(), Shuffled());
    }

    [Fact]
    public void ATapWhileTheShuffleIsPendingSlidesATileAndTheShuffleStartsFromThatBoard()
    {
        var rig = PuzzleRig.Create();
        rig.SendKey();
        var slides = rig.RecordSlides();

        rig.TapSlot(14);
        // The tap took two of the four frames, so the shuffle is still to come.
        Assert.True(rig.Game.shuffling);
        Assert.Equal(new (int, int)[] { (14, 15) }, slides);
        Assert.Equal(14, rig.Game.emptyLocation);
        // The gap is a tile too, named 15, and it has changed places with tile 14.
        Assert.Equal(15, rig.Layout()[14]);
        Assert.Equal(14, rig.Layout()[15]);

        RunUntilShuffled(rig);
        // The tap's slide plus a full 64: the early tap is not counted towards the shuffle.
        Assert.Equal(65, slides.Count);
        // The shuffle's first slide fills the gap the tap left.
        Assert.Equal(14, slides[1].To);
        var model = Enumerable.Range(0, 16).ToArray();
        foreach (var slide in slides) BoardMath.Apply(model, slide);
        Assert.Equal(model, rig.Layout());
    }

    [Fact]
    public void UndoingTheTapDuringThePendingHalfSecondStartsNoSecondShuffle()
    {
        var rig = PuzzleRig.Create();
        rig.SendKey();
        var slides = rig.RecordSlides();

        // Slide 14 into the gap and straight back, inside the pending half second.
        rig.Input.Tap(rig.ScreenPointOfSlot(14));
        // After the first tap tile 14 lies in slot 15, so tapping slot 15 sends it back. Both taps
        // are queued at once and take four frames.
        rig.Input.Tap(rig.ScreenPointOfSlot(15));
        // Three frames cover the first tap and the second press, which has already slid the tile
        // home. The fourth would bring the shuffle itself.
        rig.Step(3);
        Assert.True(rig.IsSolved());
        Assert.Equal(2, slides.Count);
        Assert.True(rig.Game.shuffling);

        RunUntilShuffled(rig);
        // Two more seconds, ample time for a second shuffle to appear if the restored picture had
        // started one.
        rig.Step(16);
        Assert.Equal(2 + 64, slides.Count);
        Assert.False(rig.Game.shuffling);
    }

    [Fact]
    public void SolvingThePictureBringsANewShuffleHalfASecondLaterAndNothingElse()
    {
        var rig = PuzzleRig.Create(SeedWhoseShuffleNeverPassesThroughTheSolvedBoard());
        rig.SendKey();
        var slides = rig.RecordSlides();
        rig.Step(4);
        // A copy, because slides is the live list and is emptied next.
        var shuffle = slides.ToList();
        slides.Clear();

        // Solve it for real: tap the shuffle's slides back in reverse order.
        for (int i = shuffle.Count - 1; i >= 0; i--)
        {
            Assert.False(rig.IsSolved(), $"solved early, {i + 1} slides before the end");
            // A slide left its tile in To and the gap in From, so tapping To sends the tile back.
            // Undoing (14, 15) means tapping slot 15 while the gap is at 14.
            rig.TapSlot(shuffle[i].To);
        }
        Assert.True(rig.IsSolved());
        Assert.Equal(shuffle.Count, slides.Count);
        int logLines = rig.Log.Messages.Count;
        slides.Clear();

        // The release frame after the solving tap noticed the picture; half a second from then it is scrambled.
        Assert.True(rig.Game.shuffling);
        rig.Step(3);
        Assert.True(rig.IsSolved());
        Assert.Empty(slides);
        rig.Step();
        Assert.False(rig.IsSolved());
        Assert.Equal(64, slides.Count);

        // The host list has been filling since the rig was created, so it covers the whole run,
        // shuffles and solving included.
        Assert.Empty(rig.HostMessages);
        Assert.Equal(logLines, rig.Log.Messages.Count);
    }

    [Fact]
    public void TheNamesOfTheTilesDecideCompletionNotWhereTheyAreDrawn()
    {
        var rig = PuzzleRig.Create();
        rig.SendKey();
        rig.Step(4);
        var slides = rig.RecordSlides();
        var positions = rig.Game.pieces.Select(p => p.LocalPosition).ToArray();

        // Every slot's tile named after its slot except two swapped names: not complete.
        for (int k = 0; k < 16; k++) rig.Game.pieces[k].SceneObject.Name = k.ToString(System.Globalization.CultureInfo.InvariantCulture);
        rig.Game.pieces[0].SceneObject.Name = "1";
        rig.Game.pieces[1].SceneObject.Name = "0";
        // Eight frames are twice the wait, so a shuffle set off by the nearly right names would
        // have run by now.
        rig.Step(8);
        Assert.False(rig.Game.shuffling);
        Assert.Empty(slides);

        rig.Game.pieces[0].SceneObject.Name = "0";
        rig.Game.pieces[1].SceneObject.Name = "1";
        // One frame is enough for the game to notice the names; the half second counts from there.
        rig.Step();
        Assert.True(rig.Game.shuffling);
        // The tiles were not moved home: still the scrambled picture, yet complete by name.
        Assert.Equal(positions, rig.Game.pieces.Select(p => p.LocalPosition).ToArray());
        rig.Step(4);
        Assert.Equal(64, slides.Count);
    }

    // A shuffle may slide a tile away and later back (only the very next draw is kept off it), so it can pass
    // through the solved picture; replaying such a shuffle backwards would finish early.
    private static int SeedWhoseShuffleNeverPassesThroughTheSolvedBoard()
    {
        // Seeds are tried in order and shuffles repeat for a seed, so the result is the same in
        // each run and the caller's new rig gets the very shuffle checked here.
        for (int seed = 1; ; seed++)
        {
            var rig = PuzzleRig.Create(seed);
            rig.SendKey();
            var slides = rig.RecordSlides();
            rig.Step(4);
            var model = Enumerable.Range(0, 16).ToArray();
            bool revisits = false;
            foreach (var slide in slides)
            {
                BoardMath.Apply(model, slide);
                // Checked after each slide, so the solved board before the first slide does not
                // count, but one at the very end does.
                revisits |= model.SequenceEqual(Enumerable.Range(0, 16));
            }
            if (!revisits) return seed;
        }
    }

    private static void RunUntilShuffled(PuzzleRig rig)
    {
        // Stops after eight frames, one second, so a shuffle that does not finish fails the
        // assertion below and does not hang the test.
        for (int i = 0; i < 8 && rig.Game.shuffling; i++) rig.Step();
        Assert.False(rig.Game.shuffling);
    }

    private static void AssertTilesDrawnInTheirSlots(PuzzleRig rig)
    {
        var game = rig.Game;
        for (int k = 0; k < 16; k++)
        {
            // Tile centres lie 0.5 apart in board space, from (-0.75, 0.75) for slot 0 to (0.75,
            // -0.75) for slot 15. Slot 6 is at (0.25, 0.25).
            var expected = new Vector3(-0.75f + 0.5f * (k % 4), 0.75f - 0.5f * (k / 4), 0);
            Assert.True(Vector3.Distance(expected, game.pieces[k].LocalPosition) < 1e-5f, $"slot {k} drawn at {game.pieces[k].LocalPosition}");
            // Holds in both directions: the gap's tile must be inactive and the other fifteen
            // active.
            Assert.Equal(k == game.emptyLocation, !game.pieces[k].SceneObject.ActiveSelf);
        }
        Assert.Equal("15", game.pieces[game.emptyLocation].SceneObject.Name);
    }
}
