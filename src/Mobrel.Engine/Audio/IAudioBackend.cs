namespace Mobrel.Engine.Audio;

/// <summary>Where sound actually goes (the window's audio device); headless engines have none and stay silent.</summary>
public interface IAudioBackend
{
    /// <summary>Starts playing <paramref name="source"/>'s clip from its start. Called on the main thread.</summary>
    void Play(AudioSource source);

    /// <summary>Stops <paramref name="source"/>. Called on the main thread.</summary>
    void Stop(AudioSource source);

    /// <summary>Called once a frame to keep streams fed and volumes current.</summary>
    void Update(AudioSystem system);
}
