using Mobrel.Engine.Core;

namespace Mobrel.Module.Games.WordSearch;

/// <summary>The pause panel's buttons: resume, the sound switch, the main menu and a restart of the level.</summary>
public sealed class PauseMenu : Behaviour
{
    /// <summary>True while the sound is switched off; survives scene changes.</summary>
    public static bool AudioMuted;

    /// <summary>The pause panel.</summary>
    public SceneObject? pauseMenu;

    /// <summary>Back to the game.</summary>
    public void Resume()
    {
        Engine.Time.TimeScale = 1f;
        pauseMenu?.SetActive(false);
    }

    /// <summary>Switches every sound of every scene off or back on (the listener volume), from the stored state.</summary>
    public void DisableGameAudio()
    {
        if (AudioMuted)
        {
            AudioMuted = false;
            Engine.Audio.ListenerVolume = 1f;
        }
        else
        {
            Engine.Audio.ListenerVolume = 0f;
            AudioMuted = true;
        }
    }

    /// <summary>Opens the main menu, which opens in normal time as every scene does.</summary>
    public void MainMenu() => Engine.Scenes.LoadScene(WordSearchScenesIndex.MainMenu);

    /// <summary>Starts the open scene again.</summary>
    public void Restart()
    {
        Engine.Time.TimeScale = 1f;
        Engine.Scenes.LoadScene(Engine.Scenes.ActiveScene.BuildIndex);
    }

    /// <summary>Puts the process-wide sound state back to its start (tests).</summary>
    public static void ResetStatics() => AudioMuted = false;
}
