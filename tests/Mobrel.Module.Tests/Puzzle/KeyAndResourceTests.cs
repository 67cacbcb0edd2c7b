/*
 * Checks what happens when the host sends a picture key: how long the key is remembered, which
 * board it builds, and what is shown and logged when a tile template or guide sprite is missing.
 * Each test creates a PuzzleRig, posts a key with SendKey and reads the game's tiles, notice and
 * log. The key itself is a static of GameManager and outlasts both scenes and rigs, so a test that
 * needs it unset must reset it first.
 */
using Mobrel.Engine.Core;
using Mobrel.Engine.Rendering;
using Mobrel.Module.Bridge;
using Mobrel.Module.Games.Puzzle;
using Mobrel.Module.Placement.Ground;

namespace Mobrel.Module.Tests.Puzzle;

[Collection(PuzzleStatics.Name)]
public sealed class KeyAndResourceTests
{
    [Fact]
    public void TheKeyOutlivesAnyNumberOfSceneChanges()
    {
        var rig = PuzzleRig.Create();
        rig.SendKey("kite");

        // The list leaves the puzzle, returns to it and also reloads the scene already active. A
        // load takes effect in the next frame, hence the step before the checks.
        foreach (var scene in new[] { "Elsewhere", PuzzleRig.SceneName, "Elsewhere", "Elsewhere", PuzzleRig.SceneName })
        {
            rig.Engine.Scenes.LoadScene(scene);
            rig.Step();
            Assert.Equal(scene, rig.Engine.Scenes.ActiveScene.Name);
            Assert.Equal("kite", GameManager.ARKey);
        }
        // A fresh puzzle scene waits for its own key: the remembered one builds nothing by itself.
        rig.Step(8);
        Assert.Empty(rig.Game.pieces);
        Assert.False(rig.Game.shuffling);
        Assert.Equal("kite", GameManager.ARKey);
    }

    [Fact]
    public void BeforeAnyKeyThereAreNoTilesAndNoShuffle()
    {
        // An earlier test in the same process may have left a key behind.
        GameManager.ResetStatics();
        var rig = PuzzleRig.Create();
        rig.Step(8);

        Assert.Null(GameManager.ARKey);
        Assert.Empty(rig.Game.pieces);
        Assert.Empty(rig.Board.Children);
        Assert.False(rig.Game.shuffling);
    }

    [Fact]
    public void AKeyWithoutTileTemplateShowsTheNoticeLogsTheKeyAndBuildsNothing()
    {
        var rig = PuzzleRig.Create();
        // The rig registers resources for "kite" only, so no template is found for this key. The
        // key is stored all the same.
        rig.SendKey("rocket");
        rig.Step(8);

        Assert.True(rig.Notice.ActiveSelf);
        Assert.Empty(rig.Game.pieces);
        Assert.Empty(rig.Board.Children);
        Assert.False(rig.Game.shuffling);
        Assert.True(rig.Log.ContainsPart("\"rocket\""), string.Join("\n", rig.Log.Messages));
        Assert.True(rig.Log.ContainsPart("GamePrefabs/rocket"));
        Assert.Equal("rocket", GameManager.ARKey);

        // A key with a picture afterwards replaces the notice by the board.
        rig.SendKey(PuzzleRig.Key);
        Assert.False(rig.Notice.ActiveSelf);
        Assert.Equal(16, rig.Game.pieces.Count);
    }

    [Fact]
    public void AMissingGuidePictureLeavesTheGuideEmptyAndThePuzzleWorking()
    {
        var rig = PuzzleRig.Create(withSprite: false);
        rig.SendKey();

        Assert.Null(rig.GuideImage.Sprite);
        Assert.False(rig.GuideImage.Enabled);
        Assert.True(rig.Log.ContainsPart("Sprites/kite"));
        rig.Step(4);
        Assert.False(rig.IsSolved());
        rig.Engine.Time.TimeScale = 0;
        int gap = rig.Game.emptyLocation;
        // Picks the left neighbour, or the right one when the gap is in column 0: gap 7 gives 6,
        // gap 12 gives 13. Both lie in the gap's row, so the slide is legal.
        int neighbour = gap % 4 > 0 ? gap - 1 : gap + 1;
        rig.TapSlot(neighbour);
        Assert.Equal(neighbour, rig.Game.emptyLocation);
    }

    [Fact]
    public void ASecondKeyReplacesTheBoardAndGetsItsOwnSolvedHalfSecond()
    {
        var rig = PuzzleRig.Create();
        rig.SendKey();
        rig.Step(2);
        // The copy keeps the old tiles at hand after the second key has built new ones.
        var oldTiles = rig.Game.pieces.ToList();

        rig.SendKey();
        Assert.All(oldTiles, t => Assert.True(t.IsDestroyed));
        Assert.Equal(16, rig.Board.ChildCount);
        Assert.True(rig.IsSolved());
        // The first key's pending shuffle is dropped: the new board stays solved a full half second.
        var slides = rig.RecordSlides();
        // Counting from the first key as frame 0, its shuffle was due in frame 4. The second key
        // arrives in frame 3, so frames 4 to 6 must stay quiet and frame 7 brings the 64 slides,
        // once and not twice.
        rig.Step(3);
        Assert.True(rig.IsSolved());
        Assert.Empty(slides);
        rig.Step();
        Assert.Equal(64, slides.Count);
    }

    [Fact]
    public void TheShowInARControlOpensTheARChoiceAndCopiesTheKey()
    {
        var rig = PuzzleRig.Create();
        rig.Engine.Scenes.Catalog.Register(ChangeSceneLoadHost.AR_ENTRY_SCENE, ctx => ctx.Create("AR support check"));
        rig.SendKey("kite");
        // Cleared first, so that the value found after the call can only come from the control.
        ProductPlacement.ARKeyFetch = null;
        var control = rig.Engine.CreateObject("See it in AR").AddComponent<ChangeSceneLoadHost>();

        control.changeScene();
        Assert.Equal("kite", ProductPlacement.ARKeyFetch);
        // The key is copied at once, but the scene changes only in the next frame.
        Assert.Equal(PuzzleRig.SceneName, rig.Engine.Scenes.ActiveScene.Name);
        rig.Step();
        Assert.Equal("SwitchARBackend", rig.Engine.Scenes.ActiveScene.Name);
        Assert.Equal("kite", GameManager.ARKey);
        Assert.Equal("kite", ProductPlacement.ARKeyFetch);
    }

    [Fact]
    public void AHostileKeyCannotForgeLogLines()
    {
        var rig = PuzzleRig.Create();
        // No template exists for this key, so it takes the path that writes the key to the log.
        // The line break must be gone from the messages, while the stored key keeps it.
        rig.SendKey("x\nError: forged");

        Assert.DoesNotContain(rig.Log.Messages, m => m.Contains('\n'));
        Assert.Equal("x\nError: forged", GameManager.ARKey);
    }
}
