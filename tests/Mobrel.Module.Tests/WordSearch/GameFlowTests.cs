/*
 * Drives the word search game through whole frames and checks what the player would notice:
 * winning, the list of remaining words, music, the timed word panel, pausing and presses on
 * objects. A test builds a seeded rig, starts a level with SetDict where it needs one, then steps
 * the engine, since most effects show only after a frame has run. GM.ToFind is static and links
 * the parts: the win check and the shown list both follow it. The constructor resets the static
 * state first, so no test inherits words from another.
 */
using System.Numerics;
using Mobrel.Engine.Core;
using Mobrel.Engine.Physics;
using Mobrel.Module.Games.WordSearch;
using Mobrel.TestSupport.State;

namespace Mobrel.Module.Tests.WordSearch;

/// <summary>
/// Test classes in one xUnit collection do not run in parallel, which the shared static game state
/// requires.
/// </summary>
[Collection(ModuleStatics.Name)]
public sealed class GameFlowTests
{
    public GameFlowTests() => ModuleStateFixture.Reset();

    [Fact]
    public void ALevelWithNothingToFindIsWonOnItsFirstFrame()
    {
        // The words have 8 and 9 letters, too long for a line of seven cells, so nothing gets
        // listed.
        var rig = WordSearchRig.Create(1, new TextResource("LONG", "ELEPHANT\nCROCODILE\n"));
        rig.Levels.SetDict("LONG");
        Assert.Empty(GM.ToFind);
        Assert.False(rig.WinMenu.ActiveSelf);
        rig.Engine.Step(1 / 60f);
        Assert.True(rig.WinMenu.ActiveSelf);
        Assert.Equal(0f, rig.Engine.Time.TimeScale);
        Assert.True(rig.Music.Mute);
        // The win holds on every frame while the list stays empty.
        rig.Engine.Time.TimeScale = 1f;
        rig.WinMenu.SetActive(false);
        rig.Engine.Step(1 / 60f);
        Assert.True(rig.WinMenu.ActiveSelf);
        Assert.Equal(0f, rig.Engine.Time.TimeScale);
    }

    [Fact]
    public void NothingRunsBeforeTheLevelStarts()
    {
        var rig = WordSearchRig.Create(1, WordSearchRig.List("A", "CAT"));
        rig.Engine.Run(3);
        Assert.False(rig.WinMenu.ActiveSelf);
        Assert.False(rig.Music.IsPlaying);
        Assert.Equal("", rig.WordsToFind.Content);
    }

    [Fact]
    public void TheListShowsTheWordsStillToFindAndTheMusicStartsAndRestarts()
    {
        var rig = WordSearchRig.Create(1, WordSearchRig.List("A", "CAT", "DOG"));
        rig.Levels.SetDict("A");
        rig.Engine.Step(1 / 60f);
        // The expected text is built from ToFind itself, so it follows the order in which the
        // words were placed.
        Assert.Equal("\n" + string.Concat(GM.ToFind.Select(w => w + "\n")), rig.WordsToFind.Content);
        Assert.Equal(2, GM.ToFind.Count);
        Assert.True(rig.Music.IsPlaying);

        GM.ToFind.Remove("CAT");
        rig.Engine.Step(1 / 60f);
        Assert.Equal("\nDOG\n", rig.WordsToFind.Content);

        // A clip that ended is started again.
        rig.Music.MarkFinished();
        rig.Engine.Step(1 / 60f);
        Assert.True(rig.Music.IsPlaying);

        // A switched-off music source is left alone.
        rig.Music.MarkFinished();
        rig.Music.Enabled = false;
        rig.Engine.Step(1 / 60f);
        Assert.False(rig.Music.IsPlaying);
    }

    [Fact]
    public void TheWordListPanelShowsForTwoSecondsOfGameTime()
    {
        var rig = WordSearchRig.Create(1, WordSearchRig.List("A", "CAT"));
        rig.Levels.SetDict("A");
        rig.Gm.ShowListofWords();
        Assert.True(rig.ListOfWords.ActiveSelf);
        // Three frames of 0.5 s make 1.5 s, still short of the two seconds.
        rig.Engine.Run(3, 0.5f);
        Assert.True(rig.ListOfWords.ActiveSelf);
        // Paused game time holds the panel.
        rig.Gm.PauseMenu();
        Assert.True(rig.PausePanel.ActiveSelf);
        rig.Engine.Run(10, 0.5f);
        Assert.True(rig.ListOfWords.ActiveSelf);
        rig.Engine.Time.TimeScale = 1f;
        // The ten paused frames added nothing, so these two bring the total from 1.5 s to 2.5 s
        // and the panel closes.
        rig.Engine.Run(2, 0.5f);
        Assert.False(rig.ListOfWords.ActiveSelf);
        Assert.Contains("%SECONDS", rig.Log.Messages);
    }

    [Fact]
    public void IsHitDestroysTheObjectUnderAPress()
    {
        var rig = WordSearchRig.Create(1);
        var camObj = rig.Gm.camera!.SceneObject;
        camObj.Transform.Position = new Vector3(0, 0, -10);
        var box = rig.Engine.CreateObject("Box");
        box.AddComponent<BoxCollider>();
        var centre = new Vector2(rig.Engine.Screen.Width / 2f, rig.Engine.Screen.Height / 2f);

        // A finger already down and moving is not a press.
        rig.Input.Drag(centre - new Vector2(50, 0), centre, 1, release: false);
        rig.Engine.Step(1 / 60f);
        rig.Engine.Step(1 / 60f);
        rig.Gm.isHit();
        // The box gets a further frame to vanish here as well, so both halves of the test judge it
        // after the same wait.
        rig.Engine.Step(1 / 60f);
        Assert.True(SceneObject.Alive(box));
        // Ending the held touch lets the tap below count as a new press.
        rig.Input.Touches(new Mobrel.Engine.Input.Touch(0, centre, Vector2.Zero, Mobrel.Engine.Input.TouchPhase.Ended));
        rig.Engine.Step(1 / 60f);

        rig.Input.Tap(centre);
        rig.Engine.Step(1 / 60f);
        rig.Gm.isHit();
        rig.Engine.Step(1 / 60f);
        Assert.False(SceneObject.Alive(box));
        Assert.Contains("HIT", rig.Log.Messages);
    }

    [Fact]
    public void GetCharGivesTheIndexOfTheNamedObjectOrOne()
    {
        var rig = WordSearchRig.Create(1);
        // The empty slot in the middle must be passed over: B is still found at index 2, and a
        // missing name gives "1".
        rig.Gm.array = [rig.Engine.CreateObject("A"), null, rig.Engine.CreateObject("B")];
        Assert.Equal("0", rig.Gm.GetChar("A"));
        Assert.Equal("2", rig.Gm.GetChar("B"));
        Assert.Equal("1", rig.Gm.GetChar("Z"));
    }
}
