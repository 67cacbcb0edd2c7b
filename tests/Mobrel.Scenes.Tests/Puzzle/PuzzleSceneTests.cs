/*
 * Drives the sliding-picture scene through a PuzzleSceneRig and checks its layout, tiles,
 * how-to-play pages, AR button and picture loading. Each test builds its own rig; SendKey then
 * plays the host's part and either lays out sixteen tiles or shows the missing-picture notice. In
 * game.pieces the index is the slot and the object's name is the slot where the tile belongs,
 * while emptyLocation is the slot of the gap. Screen positions are in pixels on a 540 × 960
 * screen, with Y growing upwards.
 */
using System.Numerics;
using Mobrel.Engine.Core;
using Mobrel.Engine.Imaging;
using Mobrel.Engine.Rendering;
using Mobrel.Engine.UI;
using Mobrel.Module.Games.Puzzle;
using Mobrel.Module.Placement.Ground;
using Mobrel.Module.UI;
using Mobrel.Scenes.Puzzle;

namespace Mobrel.Scenes.Tests.Puzzle;

/// <summary>
/// Shares its collection with PuzzleStripAndCelebrationTests, so xUnit runs the two classes one
/// after another; both send keys that end up in static state.
/// </summary>
[Collection(PuzzleSceneStatics.Name)]
public sealed class PuzzleSceneTests
{
    [Fact]
    public void TheSceneHasAn2DCameraTheBoardTheGuideAndTheControls()
    {
        var rig = new PuzzleSceneRig();

        Assert.Equal(PuzzleScenes.SCENE_NAME, rig.Engine.Scenes.ActiveScene.Name);
        var camera = rig.Camera;
        Assert.True(camera.Orthographic);
        // The camera looks along -Z, so the board in the XY plane faces it.
        Assert.True(Vector3.Distance(-Vector3.UnitZ, camera.Transform.Forward) < 1e-5f);
        // +X is screen-right and +Y screen-up.
        var right = camera.WorldToScreenPoint(new Vector3(1, 0, 0)) - camera.WorldToScreenPoint(Vector3.Zero);
        var up = camera.WorldToScreenPoint(new Vector3(0, 1, 0)) - camera.WorldToScreenPoint(Vector3.Zero);
        Assert.True(right.X > 0 && MathF.Abs(right.Y) < 1e-3f);
        Assert.True(up.Y > 0 && MathF.Abs(up.X) < 1e-3f);

        var game = rig.Game;
        Assert.Same(rig.Board, game.gameTransform);
        Assert.NotNull(game.puzzleImage!.GetComponent<Image>());
        // Before any key arrives the notice must stay hidden; no picture is missing yet.
        Assert.False(game.missingPictureNotice!.ActiveSelf);
        Assert.NotNull(rig.Engine.Find("See It In AR")!.GetComponent<Button>());
        Assert.Equal(3, rig.Engine.FindObjectOfType<PageSwaper>()!.totalPages);
    }

    [Fact]
    public void TheBoardIsScaledToTheScreenAndTheBackgroundCoversTheView()
    {
        var rig = new PuzzleSceneRig();

        // Half-size 0.4 × the view's width of 5.625 units.
        Assert.Equal(2.25f, rig.Board.LocalScale.X, 4);
        Assert.Equal(2.25f, rig.Board.LocalScale.Y, 4);
        var background = rig.Engine.Find("Background")!.GetComponent<SpriteRenderer>()!.Bounds;
        // The view is 10 units high, and 10 × 540 / 960 gives the width of 5.625, so the
        // background fills it exactly.
        Assert.Equal(10f, background.Size.Y, 3);
        Assert.Equal(5.625f, background.Size.X, 3);
    }

    [Fact]
    public void TheHostsKeyBuildsTheBoardAndTheGuidePicture()
    {
        var rig = new PuzzleSceneRig();
        rig.SendKey("butterfly");

        var game = rig.Game;
        // Four rows of four; the gap has a piece too, so the count is 16 and not 15.
        Assert.Equal(16, game.pieces.Count);
        Assert.All(game.pieces, p => Assert.Same(rig.Board, p.Parent));
        var guide = game.puzzleImage!.GetComponent<Image>()!;
        Assert.Equal("butterfly", guide.Sprite!.Name);
        Assert.True(guide.Enabled);
        // The pattern also fails on null, so this checks at once that the tile has a collider and
        // that it is one unit square.
        Assert.True(rig.Engine.Resources.Load<SceneObject>("GamePrefabs/butterfly")!.GetComponent<Engine.Physics.BoxCollider2D>() is { Size.X: 1f, Size.Y: 1f });
        // The board starts solved and is mixed up within these steps; afterwards the names must no
        // longer run from 0 to 15 in slot order.
        rig.Step(4);
        Assert.False(game.shuffling);
        Assert.NotEqual(Enumerable.Range(0, 16).Select(i => i.ToString()), game.pieces.Select(p => p.SceneObject.Name));
    }

    [Fact]
    public void TilesAreBigTouchTargetsAndTheBoardKeepsClearOfTheGuideAndThePages()
    {
        var rig = new PuzzleSceneRig();
        rig.SendKey("butterfly");

        // The board with its edge reaches 1.06 units from the centre in its own space; ScreenOf
        // turns these corners into pixels.
        var topLeft = rig.ScreenOf(new Vector3(-1.06f, 1.06f, 0));
        var bottomRight = rig.ScreenOf(new Vector3(1.06f, -1.06f, 0));
        Assert.True(topLeft.X > 0 && bottomRight.X < 540, $"board edge from {topLeft} to {bottomRight}");
        // With Y upwards, the order from the top is guide picture, board, pages and AR button,
        // each clear of the next.
        Assert.True(topLeft.Y < rig.ScreenRectOf("Guide Frame").Y, "the board runs into the guide picture");
        Assert.True(bottomRight.Y > rig.ScreenRectOf("Page 1").YMax, "the board runs into the how-to-play pages");
        Assert.True(rig.ScreenRectOf("Page 1").Y > rig.ScreenRectOf("See It In AR").YMax);
        // A tile is about a fifth of the screen's width.
        float tile = rig.ScreenOfSlot(1).X - rig.ScreenOfSlot(0).X;
        Assert.True(tile > 100, $"tiles {tile} px apart");
    }

    [Fact]
    public void ATapOnTheScreenSlidesTheTileBesideTheGap()
    {
        var rig = new PuzzleSceneRig();
        rig.SendKey("butterfly");
        // Stopping time keeps the board in its solved order, with the gap in slot 15; otherwise it
        // would be mixed up and the tile to tap would be unknown.
        rig.Engine.Time.TimeScale = 0f;

        // Slot 11 lies right above slot 15, since 15 - 4 = 11. The tap swaps the two: the gap is
        // now 11, and slot 15 holds the tile named "11".
        rig.Input.Tap(rig.ScreenOfSlot(11));
        rig.Step(2);

        Assert.Equal(11, rig.Game.emptyLocation);
        Assert.Equal("11", rig.Game.pieces[15].SceneObject.Name);
    }

    [Fact]
    public void AKeyWithoutAPictureShowsTheFriendlyNoticeInsteadOfTheBoard()
    {
        var rig = new PuzzleSceneRig();
        rig.SendKey("dinosaur");

        Assert.True(rig.Game.missingPictureNotice!.ActiveInHierarchy);
        var text = rig.Game.missingPictureNotice.GetComponentInChildren<Text>()!;
        Assert.Contains("isn't ready yet", text.Content);
        Assert.Empty(rig.Game.pieces);
        // The log names the key in quotes, so a missing picture can be traced to what the host
        // sent.
        Assert.True(rig.Log.ContainsPart("\"dinosaur\""));

        // It hides the whole screen, pages included, but the AR button still works.
        var cover = rig.ScreenRectOf("Missing Picture Notice");
        Assert.Equal((0f, 0f, 540f, 960f), (cover.X, cover.Y, cover.Width, cover.Height));
        var pages = rig.Engine.FindObjectOfType<PageSwaper>()!;
        var page = rig.ScreenRectOf("Page 1");
        // The same drag turns the page in the swipe test; here the notice must catch it, so the
        // page stays 1.
        rig.Input.Drag(page.Center, page.Center - new Vector2(250, 0), steps: 5);
        rig.Step(8);
        Assert.Equal(1, pages.currentPage);
        rig.Input.Tap(rig.ScreenRectOf("See It In AR").Center);
        rig.Step(3);
        Assert.Equal("SwitchARBackend", rig.Engine.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void TheArButtonOpensTheArChoiceWithTheSameKey()
    {
        var rig = new PuzzleSceneRig();
        rig.SendKey("butterfly");

        var button = rig.ScreenRectOf("See It In AR");
        rig.Input.Tap(button.Center);
        rig.Step(3);

        Assert.Equal("SwitchARBackend", rig.Engine.Scenes.ActiveScene.Name);
        // The key the next scene of this engine takes (the process-wide copy is written by other engines' scenes too,
        // such as the ground plane's 3D fallback in a test running beside this one).
        Assert.Equal("butterfly", ProductPlacement.TakeFetchedKey(rig.Engine));
        // The puzzle's own static key outlives the change of scene.
        Assert.Equal("butterfly", GameManager.ARKey);
    }

    [Fact]
    public void TheHowToPlayPagesLieOneScreenWidthApartAndTheDotsFollowThePage()
    {
        var rig = new PuzzleSceneRig();

        var first = rig.ScreenRectOf("Page 1");
        var second = rig.ScreenRectOf("Page 2");
        var third = rig.ScreenRectOf("Page 3");
        // One screen width apart means that just one page is in view at a time.
        Assert.Equal(540f, second.X - first.X, 2);
        Assert.Equal(540f, third.X - second.X, 2);
        Assert.True(first.X >= 0 && first.XMax <= 540);

        var pages = rig.Engine.FindObjectOfType<PageSwaper>()!;
        var dots = rig.Engine.FindObjectOfType<PageDots>()!;
        Assert.Equal(dots.litColor, dots.dots[0].Color);
        // Set directly, without a swipe; the dots follow in the next step. Pages count from 1 and
        // dots from 0, so page 2 lights dots[1].
        pages.currentPage = 2;
        rig.Step();
        Assert.Equal(dots.dimColor, dots.dots[0].Color);
        Assert.Equal(dots.litColor, dots.dots[1].Color);
    }

    [Fact]
    public void SwipingTheHowToPlayStripShowsTheNextPageWithoutTouchingTheBoard()
    {
        var rig = new PuzzleSceneRig();
        rig.SendKey("butterfly");
        // The mixing must be over before the layout is noted, or it would look as if the swipe had
        // moved tiles.
        rig.Step(4);
        var firstPage = rig.ScreenRectOf("Page 1");
        var layout = rig.Game.pieces.Select(p => p.SceneObject.Name).ToArray();

        rig.Input.Drag(firstPage.Center, firstPage.Center - new Vector2(250, 0), steps: 5);
        // Gives the strip time to come to rest, so page 2 can be compared with the place page 1
        // had.
        rig.Step(12);

        var pages = rig.Engine.FindObjectOfType<PageSwaper>()!;
        Assert.Equal(2, pages.currentPage);
        Assert.Equal(firstPage.X, rig.ScreenRectOf("Page 2").X, 2);
        Assert.Equal(layout, rig.Game.pieces.Select(p => p.SceneObject.Name).ToArray());
    }

    [Fact]
    public void PicturesComeFromTheContentFolderAndABrokenOneActsAsMissing()
    {
        var dir = Directory.CreateTempSubdirectory("mobrel-puzzle-");
        try
        {
            var sprites = Directory.CreateDirectory(Path.Combine(dir.FullName, "sprites"));
            File.WriteAllBytes(Path.Combine(sprites.FullName, "owl.png"), ImageCodec.EncodePng(PuzzleSceneRig.Picture(40, 30)));
            File.WriteAllBytes(Path.Combine(sprites.FullName, "broken.png"), "not a picture"u8.ToArray());
            File.WriteAllText(Path.Combine(sprites.FullName, "notes.txt"), "ignored");
            // Filled by the callback, which the rig runs while it is being built.
            IReadOnlyList<string> keys = Array.Empty<string>();
            var rig = new PuzzleSceneRig(e => keys = PuzzleResources.Register(e, dir.FullName));

            // The keys come in alphabetical order, without the text file. The broken picture is
            // listed too, by its file name.
            Assert.Equal(new[] { "broken", "owl" }, keys);
            rig.SendKey("owl");
            Assert.Equal(16, rig.Game.pieces.Count);
            var picture = rig.Game.pieces[0].SceneObject.GetComponent<MeshRenderer>()!.Material!.MainTexture!;
            Assert.Equal((40, 30), (picture.Width, picture.Height));
            // The guide and the tiles share one texture instance, so the picture isn't held twice.
            Assert.Same(picture, rig.Game.puzzleImage!.GetComponent<Image>()!.Sprite!.Texture);

            // Coming after a good key, this also shows that the sixteen tiles of the owl are
            // cleared away.
            rig.SendKey("broken");
            Assert.Empty(rig.Game.pieces);
            Assert.True(rig.Game.missingPictureNotice!.ActiveSelf);
            Assert.True(rig.Log.ContainsPart("Puzzle picture 'broken' couldn't be decoded"));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void AMissingContentFolderIsLoggedAndRegistersNothing()
    {
        // Register must return an empty list here and not throw; the check runs inside the rig's
        // set-up.
        var rig = new PuzzleSceneRig(e => Assert.Empty(PuzzleResources.Register(e, "/nonexistent/mobrel")));
        Assert.True(rig.Log.ContainsPart("No puzzle pictures"));
    }
}
