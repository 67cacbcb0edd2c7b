/*
 * Checks movement between the scenes and the state that outlives them. Scene 0 is the menu, 1 the
 * loading screen and 2 the game; a requested load takes effect in the next engine step, so tests
 * step before they look at the active scene. The chosen level and the mute switch are static and
 * survive the change, while the scene's objects are destroyed and rebuilt. Time scale matters
 * throughout, because a pause sets it to 0 and whatever leaves the pause has to set it back to 1.
 */
using Mobrel.Engine.UI;
using Mobrel.Module.Games.WordSearch;
using Mobrel.TestSupport.State;

namespace Mobrel.Module.Tests.WordSearch;

[Collection(ModuleStatics.Name)]
public sealed class LevelsAndMenusTests
{
    public LevelsAndMenusTests() => ModuleStateFixture.Reset();

    /// <summary>
    /// The order counts: the next level is the following entry, and after SPACE comes ANIMALS
    /// again.
    /// </summary>
    private static readonly TextResource[] Lists =
    [
        WordSearchRig.List("ANIMALS", "CAT", "DOG"),
        WordSearchRig.List("FRUITS", "FIG", "PEAR"),
        WordSearchRig.List("SPACE", "SUN", "STAR"),
    ];

    /// <summary>
    /// With no level played, or a name that is not in the lists, the choice falls on the first
    /// entry.
    /// </summary>
    [Theory]
    [InlineData("ANIMALS", "FRUITS")]
    [InlineData("FRUITS", "SPACE")]
    [InlineData("SPACE", "ANIMALS")]
    [InlineData(null, "ANIMALS")]
    [InlineData("PLANETS", "ANIMALS")]
    public void TheNextLevelFollowsTheListOrderAndWrapsAfterTheLast(string? played, string expected)
    {
        var rig = WordSearchRig.CreateWithScenes(1, Lists);
        Level_Info.oDname = played;
        rig.Engine.Time.TimeScale = 0f;
        // Kept so that it can be compared after the load, when rig.Gm gives the game of the new
        // scene.
        var oldGame = rig.Gm;

        rig.Levels.SelectAnotherLevel();
        Assert.Equal(expected, Level_Info.oDname);
        Assert.Same(Lists.Single(l => l.Name == expected), Level_Info.ODict);
        Assert.Equal(1f, rig.Engine.Time.TimeScale);
        // The level was started on the scene that is about to go.
        Assert.True(oldGame.isGameStarted);
        Assert.Equal(expected, rig.Title.Content);

        // The load was only requested above; this step destroys the old scene and builds the new
        // one.
        rig.Engine.Step(1 / 60f);
        Assert.Equal(2, rig.Engine.Scenes.ActiveScene.BuildIndex);
        Assert.NotSame(oldGame, rig.Gm);
        Assert.True(oldGame.SceneObject.IsDestroyed);
    }

    [Fact]
    public void ALevelButtonChoosesTheLevelNamedByItsLabelAndOpensTheGame()
    {
        var rig = WordSearchRig.CreateWithScenes(1, Lists);
        // Leaves the game scene first, so that being in scene 2 at the end is the work of the
        // button.
        rig.Engine.Scenes.LoadScene(0);
        rig.Engine.Step(1 / 60f);
        var button = rig.Engine.CreateObject("Level button");
        button.AddComponent<Button>();
        // The label has to be a child of the button, since the level's name is read from its text.
        var label = rig.Engine.CreateObject("Label", button.Transform);
        label.AddComponent<Text>().Content = "FRUITS";
        var choose = button.AddComponent<Select_Level>();

        choose.ChooseLevel();
        Assert.Equal("FRUITS", Level_Info.oDname);
        Assert.Contains("FRUITS", rig.Log.Messages);
        rig.Engine.Step(1 / 60f);
        Assert.Equal(2, rig.Engine.Scenes.ActiveScene.BuildIndex);
    }

    [Fact]
    public void TheSoundSwitchTogglesTheListenerVolumeFromTheStoredStateAcrossScenes()
    {
        var rig = WordSearchRig.CreateWithScenes(1, Lists);
        var pause = rig.PausePanel.AddComponent<PauseMenu>();
        pause.DisableGameAudio();
        Assert.True(PauseMenu.AudioMuted);
        Assert.Equal(0f, rig.Engine.Audio.ListenerVolume);

        rig.Engine.Scenes.LoadScene(0);
        rig.Engine.Step(1 / 60f);
        Assert.Equal(0f, rig.Engine.Audio.ListenerVolume);
        rig.Engine.Scenes.LoadScene(2);
        rig.Engine.Step(1 / 60f);
        Assert.True(PauseMenu.AudioMuted);

        // Someone else turned the volume up; the switch still follows its own state.
        rig.Engine.Audio.ListenerVolume = 0.5f;
        var again = rig.PausePanel.AddComponent<PauseMenu>();
        again.DisableGameAudio();
        // The stored state was muted, so the switch turns sound on and sets the volume to 1,
        // whatever the listener had: 0.5 is neither kept nor taken as a sign that sound is on.
        Assert.False(PauseMenu.AudioMuted);
        Assert.Equal(1f, rig.Engine.Audio.ListenerVolume);
        again.DisableGameAudio();
        Assert.Equal(0f, rig.Engine.Audio.ListenerVolume);
    }

    [Fact]
    public void ResumeRestartAndMainMenu()
    {
        var rig = WordSearchRig.CreateWithScenes(1, Lists);
        var pause = rig.PausePanel.AddComponent<PauseMenu>();
        pause.pauseMenu = rig.PausePanel;
        rig.Levels.SetDict("ANIMALS");
        rig.Gm.PauseMenu();
        Assert.True(rig.PausePanel.ActiveSelf);
        Assert.Equal(0f, rig.Engine.Time.TimeScale);

        pause.Resume();
        Assert.False(rig.PausePanel.ActiveSelf);
        Assert.Equal(1f, rig.Engine.Time.TimeScale);

        rig.Gm.PauseMenu();
        var before = rig.Gm;
        pause.Restart();
        // Time is running again at once, before the reloaded scene appears in the next step.
        Assert.Equal(1f, rig.Engine.Time.TimeScale);
        rig.Engine.Step(1 / 60f);
        Assert.Equal(2, rig.Engine.Scenes.ActiveScene.BuildIndex);
        Assert.NotSame(before, rig.Gm);

        // Leaving a paused game for the menu gives the menu its time back: a frozen menu would freeze what follows.
        rig.Gm.PauseMenu();
        // The restart replaced the scene and its panel, so the earlier component is gone and a new
        // one is added.
        rig.PausePanel.AddComponent<PauseMenu>().MainMenu();
        rig.Engine.Step(1 / 60f);
        Assert.Equal(0, rig.Engine.Scenes.ActiveScene.BuildIndex);
        Assert.Equal(1f, rig.Engine.Time.TimeScale);
    }

    [Fact]
    public void TheLoadingScreenStaysMoreThanSixSecondsOfGameTime()
    {
        var rig = WordSearchRig.CreateWithScenes(1, Lists);
        rig.Engine.Scenes.LoadScene(1);
        rig.Engine.Step(0.5f);
        Assert.Equal(1, rig.Engine.Scenes.ActiveScene.BuildIndex);
        // The game scene is already fully streamed, so only the elapsed time keeps the loading
        // screen up.
        Assert.Equal(1f, rig.Engine.Scenes.Catalog.StreamProgress(2));

        // 0.5 s frames: after twelve more the screen has been up exactly 6 s, which is not enough.
        rig.Engine.Run(12, 0.5f);
        Assert.Equal(1, rig.Engine.Scenes.ActiveScene.BuildIndex);
        // This frame reaches 6.5 s and requests the game scene, but the loading screen is still
        // active until the following step.
        rig.Engine.Step(0.5f);
        Assert.Equal(1, rig.Engine.Scenes.ActiveScene.BuildIndex);
        rig.Engine.Step(0.5f);
        Assert.Equal(2, rig.Engine.Scenes.ActiveScene.BuildIndex);
    }

    [Fact]
    public void StoppedGameTimeHoldsTheLoadingScreen()
    {
        var rig = WordSearchRig.CreateWithScenes(1, Lists);
        rig.Engine.Scenes.LoadScene(1);
        rig.Engine.Step(0.5f);
        rig.Engine.Time.TimeScale = 0f;
        // Twenty seconds of frames pass, but at time scale 0 none of it counts towards the six.
        rig.Engine.Run(40, 0.5f);
        Assert.Equal(1, rig.Engine.Scenes.ActiveScene.BuildIndex);
        rig.Engine.Time.TimeScale = 1f;
        // Twelve frames make 6 s, the thirteenth goes over and requests the load, and the
        // fourteenth carries it out.
        rig.Engine.Run(14, 0.5f);
        Assert.Equal(2, rig.Engine.Scenes.ActiveScene.BuildIndex);
    }
}
