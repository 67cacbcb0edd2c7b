/*
 * Plays the word search through its real scenes and checks how levels, pause and sound carry over
 * from one scene to the next. Every test opens the game with its own number, acts by dragging
 * words or tapping named buttons, and then reads both the engine and the game's static state. That
 * static state outlives a single engine, so it is reset before each test and the class shares a
 * collection with others that touch it.
 */
using Mobrel.Module.Games.WordSearch;
using Mobrel.Scenes.WordSearch;
using Mobrel.TestSupport.State;

namespace Mobrel.Scenes.Tests.WordSearch;

[Collection(ModuleStatics.Name)]
public sealed class GameFlowSceneTests
{
    /// <summary>
    /// xUnit makes a new instance for each test, so this runs before every one of them.
    /// </summary>
    public GameFlowSceneTests() => ModuleStateFixture.Reset();

    private static void FindEverything(WordSearchApp app)
    {
        // The list is copied first because each word found is removed from GM.ToFind, which would
        // break a loop over the list itself.
        foreach (var word in GM.ToFind.ToArray()) app.Drag(app.PathOf(word));
    }

    [Fact]
    public void FindingEveryWordShowsTheWinPanelWhoseNextLevelButtonWrapsAfterTheLastLevel()
    {
        var app = WordSearchApp.Open(21);
        // Three levels but four entries: the last PETS is reached by pressing the next level
        // button on SKY.
        string[] expected = ["PETS", "FOOD", "SKY", "PETS"];
        for (int level = 0; level < expected.Length; level++)
        {
            Assert.Equal(expected[level], Level_Info.ODict!.Name);
            Assert.Equal(expected[level], app.Engine.Find("LevelTitle")!.GetComponent<Mobrel.Engine.UI.Text>()!.Content);
            Assert.Null(app.Engine.Find("WinMenu"));
            FindEverything(app);
            Assert.Empty(GM.ToFind);
            Assert.NotNull(app.Engine.Find("WinMenu"));
            // Winning freezes the game's clock; the check after the tap makes sure the next level
            // does not inherit the freeze.
            Assert.Equal(0f, app.Engine.Time.TimeScale);
            Assert.True(app.Gm.Background!.Mute);
            // The text is a newline followed by each word and its own newline, so an empty list
            // leaves just the first one.
            Assert.Equal("\n", app.Gm.WordsToFind!.Content);

            app.Tap("NextLevel");
            Assert.Equal(WordSearchScenes.Game, app.Engine.Scenes.ActiveScene.Name);
            Assert.Equal(1f, app.Engine.Time.TimeScale);
        }
    }

    [Fact]
    public void ThePausePanelStopsTimeAndItsButtonsResumeRestartAndLeave()
    {
        var app = WordSearchApp.Open(22);
        app.Tap("PauseButton");
        Assert.NotNull(app.Engine.Find("PauseMenu"));
        Assert.Equal(0f, app.Engine.Time.TimeScale);
        app.Tap("Resume");
        Assert.Null(app.Engine.Find("PauseMenu"));
        Assert.Equal(1f, app.Engine.Time.TimeScale);

        // Kept so that the restart can be told from a mere resume: the game scene must hold a
        // different object afterwards.
        var gm = app.Gm;
        app.Tap("PauseButton");
        app.Tap("Restart");
        Assert.NotSame(gm, app.Gm);
        Assert.Equal(1f, app.Engine.Time.TimeScale);

        app.Tap("PauseButton");
        app.Tap("MainMenu");
        Assert.Equal(WordSearchScenes.Menu, app.Engine.Scenes.ActiveScene.Name);
        // Leaving the paused game gives the next scene its time back.
        Assert.Equal(1f, app.Engine.Time.TimeScale);
    }

    [Fact]
    public void TheSoundSwitchSurvivesSceneChangesAndAlwaysTogglesFromItsState()
    {
        var app = WordSearchApp.Open(23);
        app.Tap("PauseButton");
        // The expected label comes from the engine's own string table, so the check holds whatever
        // the wording is.
        Assert.Equal(app.Engine.Strings.Get(SoundSwitchLabel.On), SoundLabel(app));
        app.Tap("Sound");
        Assert.True(PauseMenu.AudioMuted);
        Assert.Equal(0f, app.Engine.Audio.ListenerVolume);
        Assert.Equal(app.Engine.Strings.Get(SoundSwitchLabel.Off), SoundLabel(app));

        app.Tap("MainMenu");
        Assert.Equal(0f, app.Engine.Audio.ListenerVolume);
        // Entering a new game scene must neither restore the volume nor reset the label, and the
        // next tap has to switch the sound on, not off again.
        app.Tap("Level FOOD");
        Assert.Equal(0f, app.Engine.Audio.ListenerVolume);
        app.Tap("PauseButton");
        Assert.Equal(app.Engine.Strings.Get(SoundSwitchLabel.Off), SoundLabel(app));
        app.Tap("Sound");
        Assert.False(PauseMenu.AudioMuted);
        Assert.Equal(1f, app.Engine.Audio.ListenerVolume);
        Assert.Equal(app.Engine.Strings.Get(SoundSwitchLabel.On), SoundLabel(app));
    }

    private static string SoundLabel(WordSearchApp app) =>
        app.Engine.Find("Sound")!.GetComponentInChildren<Mobrel.Engine.UI.Text>()!.Content;
}
