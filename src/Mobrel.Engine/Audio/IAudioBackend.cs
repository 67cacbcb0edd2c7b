namespace Mobrel.Engine.Audio;

/// <summary>Where sound actually goes (the window's audio device); headless engines have none and stay silent.</summary>
public interface IAudioBackend
{
    void Play(AudioSource source);

    void Stop(AudioSource source);

    /// <summary>Called once a frame to keep streams fed and volumes current.</summary>
    void Update(AudioSystem system);
}
